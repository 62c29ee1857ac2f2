/*
 * Tells which fields of an OverlayCommand Overlay filled; a defaulted command reads as Texture.
 */
using System.Numerics;

namespace Zonefall.Engine.Rendering;

public enum OverlayCommandKind { Texture, Rect, Line, Text }
