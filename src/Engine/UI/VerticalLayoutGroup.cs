namespace Zonefall.Engine.UI;

/// <summary>Stacks the shown children top to bottom with spacing, each as tall as its own height.</summary>
public sealed class VerticalLayoutGroup : UIBehaviour
{
    /// <summary>Gap between children, in canvas units.</summary>
    public float Spacing;

    public float PaddingLeft, PaddingTop, PaddingRight, PaddingBottom;

    /// <summary>True stretches each child across the width inside the padding; false keeps its own width, at the left.</summary>
    public bool ControlChildWidth = true;

    /// <summary>True makes this object as tall as its children need (a scroll view's content grows with its list).</summary>
    public bool FitContentHeight = true;

    /// <summary>Height the shown children need, padding included, in canvas units.</summary>
    public float PreferredHeight()
    {
        float h = PaddingTop + PaddingBottom;
        int n = 0;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            h += ChildHeight(go);
            n++;
        }
        if (n > 1) h += Spacing * (n - 1);
        return h;
    }

    internal static float ChildHeight(GameObject child) => child.GetComponent<RectTransform>() is { } rt ? MathF.Max(0f, rt.SizeDelta.Y) : 0f;

    /// <summary>Rectangle of the next child in screen pixels; advances <paramref name="cursor"/> (canvas units from the top).</summary>
    internal Rect Place(Rect self, float scale, GameObject child, ref float cursor)
    {
        float h = ChildHeight(child);
        float x = self.X + PaddingLeft * scale;
        float w = ControlChildWidth
            ? self.Width - (PaddingLeft + PaddingRight) * scale
            : (child.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f) * scale;
        var r = new Rect(x, self.Y + cursor * scale, MathF.Max(0f, w), h * scale);
        cursor += h + Spacing;
        return r;
    }
}
