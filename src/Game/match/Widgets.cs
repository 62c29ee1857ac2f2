namespace Zonefall.Game.Match;

/// <summary>The few widget writes the match spine makes, each skipping a widget the scene left out.</summary>
internal static class Widgets
{
    public static void SetText(Text? text, string value)
    {
        if (text != null) text!.Content = value;
    }

    public static void SetValue(Slider? slider, float value)
    {
        if (slider != null) slider!.Value = value;
    }

    public static void SetInteractable(Button? button, bool value)
    {
        if (button != null) button!.Interactable = value;
    }

    /// <summary>The first text widget at or under the named child of an object, or null.</summary>
    public static Text? TextUnder(GameObject? parent, string childName)
    {
        if (parent == null) return null;
        var child = parent!.Transform.Find(childName);
        return child is null ? null : child.GameObject.GetComponentInChildren<Text>(true);
    }

    /// <summary>Puts a clip on a source and plays it; a missing source or clip is skipped.</summary>
    public static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source == null) return;
        source!.Clip = clip;
        if (clip is not null) source.Play();
    }
}
