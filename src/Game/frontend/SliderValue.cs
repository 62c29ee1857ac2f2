using System.Globalization;

namespace Zonefall.Game.Frontend;

/// <summary>Prints a slider's number beside it, rewritten only when the value moves.</summary>
public class SliderValue : Behaviour
{
    public Slider? Source;
    public Text? Label;

    /// <summary>Number format of the value after <see cref="Multiplier"/> ("0.00", "0").</summary>
    public string Format = "0.00";
    public float Multiplier = 1f;
    public string Suffix = "";

    private float _shown = float.NaN;

    /// <summary>Runs every frame, under the pause too: the label follows the slider.</summary>
    protected override void Update()
    {
        if (Source == null || Label == null) return;
        float v = Source.Value;
        if (v.Equals(_shown)) return;
        _shown = v;
        Label.Content = Show(v * Multiplier, Format) + Suffix;
    }

    public static string Show(float value, string format) =>
        float.IsFinite(value) ? value.ToString(format, CultureInfo.InvariantCulture) : "-";
}
