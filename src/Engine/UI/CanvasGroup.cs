namespace Zonefall.Engine.UI;

/// <summary>Fades, locks or lets clicks through a whole UI subtree at once.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float Alpha = 1f;

    /// <summary>False makes every control below non-interactable (still shown and still blocking).</summary>
    public bool Interactable = true;

    /// <summary>False lets the pointer pass through everything below.</summary>
    public bool BlocksRaycasts = true;
}
