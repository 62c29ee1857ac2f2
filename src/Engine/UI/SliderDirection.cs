/*
 * Sets a slider's axis and which end its minimum sits at.
 */
using System.Numerics;

namespace Zonefall.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
