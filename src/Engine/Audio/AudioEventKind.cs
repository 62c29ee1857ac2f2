/*
 * Tells whether a recorded event marks a voice's start or stop.
 */
using System.Collections;
using System.Numerics;

namespace Zonefall.Engine.Audio;

public enum AudioEventKind { Start, Stop }
