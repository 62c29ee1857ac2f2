using System.Collections;
using System.Numerics;

namespace Zonefall.Engine.Audio;

/// <summary>One thing the recorder heard: a voice starting (with its settings) or stopping.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string Clip, Vector3 Position, float Volume, float Pitch, bool Loop, float Spatial);
