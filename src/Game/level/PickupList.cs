namespace Zonefall.Game.Level;

/// <summary>The heads-up pick-up list that ground pickups and guns put their buttons into.</summary>
public static class PickupList
{
    public const string RootPath = "TCR-FPP-Rig/TCR-Canvas/PickUP-Items-List";
    public const string SamplePath = "TCR-FPP-Rig/TCR-Canvas/PickUP-Items-List/Viewport/Content/ButtonSample";
    public const string RigName = "TCR-FPP-Rig";
    public const string RootUnderRig = "TCR-Canvas/PickUP-Items-List";
    public const string SampleUnderRig = "TCR-Canvas/PickUP-Items-List/Viewport/Content/ButtonSample";
    public const string LookupWarning = "Finding PickViewRoot & ButtomSample";

    /// <summary>The object at a path under a shown root, found even while it or its parents are hidden.</summary>
    /// <remarks>The list starts hidden and the template stays hidden, so a lookup of shown objects only would never find them.</remarks>
    public static GameObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        if (slash < 0) return GameObject.Find(path);
        return FindByPath(path[..slash], path[(slash + 1)..]);
    }

    /// <summary>The object at a path under the shown root of that name, found even while hidden; makes no garbage.</summary>
    public static GameObject? FindByPath(string rootName, string pathUnderRoot) =>
        GameObject.Find(rootName)?.Transform.Find(pathUnderRoot)?.GameObject;

    /// <summary>Looks up the list and its sample entry while either is missing, and says so the first time.</summary>
    /// <remarks>Runs every frame until both are found; a scene of hundreds of pick-ups would flood the log with one line each
    /// frame, so each caller warns once.</remarks>
    public static void LookUp(ref GameObject? root, ref GameObject? sample, ref bool warned)
    {
        if (!warned) { warned = true; Log.Warning(LookupWarning); }
        root = FindByPath(RigName, RootUnderRig);
        sample = FindByPath(RigName, SampleUnderRig);
    }

    /// <summary>The child "Content" of the child "Viewport" of the list, or null.</summary>
    public static GameObject? ContentByName(GameObject root) => root.Transform.Find("Viewport/Content")?.GameObject;

    /// <summary>The child "Content" of the viewport of the scroll view at or under the list, or null.</summary>
    public static GameObject? ContentOfScrollView(GameObject root)
    {
        var scroll = root.GetComponentInChildren<ScrollRect>(true);
        // a scroll view without its own viewport clips to itself
        var viewport = scroll is null ? null : scroll.Viewport is { } v && v ? v.Transform : scroll.Transform;
        return viewport?.Find("Content")?.GameObject;
    }

    /// <summary>Adds a shown clone of the template under the content, showing the icon and calling back when clicked.</summary>
    public static GameObject AddEntry(GameObject sample, GameObject content, Texture2D? icon, Action onClick)
    {
        var clone = EngineObject.Instantiate(sample, parent: content.Transform);
        clone.Transform.LocalScale = sample.Transform.LocalScale;
        clone.SetActive(true);
        var button = clone.GetComponentInChildren<Button>(true);
        if (button is not null)
        {
            var image = button.GetComponent<Image>() ?? button.TargetGraphic as Image;
            if (image is not null) image.Sprite = icon;
            button.OnClick.AddListener(onClick);
        }
        return clone;
    }

    /// <summary>Destroys an entry and hides the list when no other shown button is left under the content.</summary>
    public static void RemoveEntry(GameObject? entry, GameObject? content, GameObject? root)
    {
        if (entry != null) EngineObject.Destroy(entry);
        if (content == null || root == null) return;
        if (CountShownButtons(content.Transform) == 0) root.SetActive(false);
    }

    /// <summary>Buttons on shown objects at or under a transform; hidden branches (the template) and entries destroyed this frame are left out.</summary>
    /// <remarks>A destroyed entry stays in the hierarchy until the end of the frame, so it is told apart by its flag.</remarks>
    public static int CountShownButtons(Transform t)
    {
        if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroying) return 0;
        int n = t.GameObject.GetComponent<Button>() is not null ? 1 : 0;
        for (int i = 0; i < t.ChildCount; i++) n += CountShownButtons(t.GetChild(i));
        return n;
    }
}
