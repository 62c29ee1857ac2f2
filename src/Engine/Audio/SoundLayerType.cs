/*
 * Chooses between SoundSynth's oscillator and its noise generator for a layer.
 */
using System.Text.Json.Serialization;

namespace Zonefall.Engine.Audio;

public enum SoundLayerType { Tone, Noise }
