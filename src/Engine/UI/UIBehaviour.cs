namespace Zonefall.Engine.UI;

/// <summary>Base of the UI components: gives each one the layout rectangle of its object.</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? _rect;

    /// <summary>The object's layout; one with default settings is added if the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is not null && !_rect.IsDestroyed) return _rect;
            _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Screen rectangle from the last layout pass.</summary>
    public Rect Rect => RectTransform.Rect;
}
