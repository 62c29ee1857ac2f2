/*
 * Lists four periodic wave shapes; Sine is the default value.
 */
using System.Text.Json.Serialization;

namespace Zonefall.Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle }
