using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>A call of a method by name on the animator's object's components at a normalised time of a clip.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>Normalised time in the clip, 0 at its start and 1 at its end.</summary>
    public float Time { get; }
    public string FunctionName { get; }
    public AnimationEventArgument Argument { get; private set; }
    public int IntParameter { get; private set; }
    public float FloatParameter { get; private set; }
    public string? StringParameter { get; private set; }

    public AnimationEvent WithInt(int value) { Argument = AnimationEventArgument.Int; IntParameter = value; FloatParameter = value; return this; }
    public AnimationEvent WithFloat(float value) { Argument = AnimationEventArgument.Float; FloatParameter = value; IntParameter = (int)value; return this; }
    public AnimationEvent WithString(string value) { Argument = AnimationEventArgument.String; StringParameter = value; return this; }
}
