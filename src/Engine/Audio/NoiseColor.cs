/*
 * Picks how SoundSynth shapes a noise layer; White stays unfiltered.
 */
using System.Text.Json.Serialization;

namespace Zonefall.Engine.Audio;

public enum NoiseColor { White, Pink, Brown }
