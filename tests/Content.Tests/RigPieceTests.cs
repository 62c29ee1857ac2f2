/*
 * Checks that a RigPiece hangs its model's parts under the bones of a figure, keeps them in step
 * with the piece's own active state, and cleans up or copies them with it; one more test does the
 * same for LayoutColliders. Each test opens a ContentFixture before making objects, then calls
 * Step so that the components run before anything is counted. Parts are looked for in the figure's
 * hierarchy, because they are not children of the piece.
 */
namespace Zonefall.Content.Tests;

public class RigPieceTests
{
    private static (GameObject Figure, GameObject Piece) Figure(bool pieceShown = true)
    {
        var figure = new GameObject("Figure");
        HumanoidSkeleton.Build(figure.Transform);
        var piece = new GameObject("Jacket 3");
        piece.Transform.SetParent(figure.Transform, false);
        // Hiding comes before the component is added, so the RigPiece starts out on an inactive
        // object.
        if (!pieceShown) piece.SetActive(false);
        piece.AddComponent<RigPiece>().Model = ModelCatalog.Rig("models/outfit/jacket_3");
        return (figure, piece);
    }

    /// <summary>
    /// Counts every renderer below the figure that is not a direct child of the piece, hidden ones
    /// too. A result of 0 therefore also relies on the skeleton having no renderers of its own.
    /// </summary>
    private static int PartsUnderBones(GameObject figure) =>
        figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count(r => r.Transform.Parent!.Name != "Jacket 3");

    [Fact]
    public void Parts_ride_their_bones_and_follow_the_piece_being_shown_and_hidden()
    {
        using var f = new ContentFixture(withContent: false);
        var (figure, piece) = Figure();
        f.Step();
        var rig = piece.GetComponent<RigPiece>()!;
        Assert.Equal(rig.Model!.Parts.Count, rig.Parts.Count);
        // Single fails unless exactly one part hangs on the bone named Chest.
        var chestPart = rig.Parts.Single(p => p!.Transform.Parent!.Name == "Chest")!;
        Assert.True(chestPart.ActiveInHierarchy);

        // The parts sit under bones, so hiding the piece does not reach them through the
        // hierarchy; the RigPiece has to pass it on. No Step follows, so it must happen at once.
        piece.SetActive(false);
        Assert.All(rig.Parts, p => Assert.False(p!.ActiveInHierarchy));
        piece.SetActive(true);
        Assert.All(rig.Parts, p => Assert.True(p!.ActiveInHierarchy));

        // turning the chest turns the part with it
        figure.Transform.FindDeep("Chest")!.LocalRotation = MathX.Euler(0, 90, 0);
        // The distance is taken over three angles in degrees, so the turn may be off by less than
        // half a degree in all.
        Assert.True(Vector3.Distance(chestPart.Transform.Rotation.ToEulerSafe(), new Vector3(0, 90, 0)) < 0.5f);
        Assert.Empty(f.Complaints());
    }

    [Fact]
    public void A_piece_hidden_from_the_start_makes_its_parts_only_when_first_shown()
    {
        using var f = new ContentFixture(withContent: false);
        var (figure, piece) = Figure(pieceShown: false);
        f.Step();
        Assert.Equal(0, PartsUnderBones(figure));
        piece.SetActive(true);
        f.Step();
        Assert.Equal(piece.GetComponent<RigPiece>()!.Model!.Parts.Count, PartsUnderBones(figure));
    }

    [Fact]
    public void Destroying_the_piece_takes_its_parts_off_the_bones()
    {
        using var f = new ContentFixture(withContent: false);
        var (figure, piece) = Figure();
        f.Step();
        // Destroying the piece's own children would not be enough, since the parts hang elsewhere
        // in the figure.
        EngineObject.Destroy(piece);
        f.Step();
        Assert.Equal(0, PartsUnderBones(figure));
    }

    [Fact]
    public void A_copy_of_a_dressed_figure_has_one_set_of_parts_and_they_are_its_own()
    {
        using var f = new ContentFixture(withContent: false);
        var (figure, _) = Figure();
        f.Step();
        // The figure already has parts on its bones when it is copied, so the copy could end up
        // with the copied set plus a new one. Equal counts rule that out.
        var copy = EngineObject.Instantiate(figure);
        f.Step();
        Assert.Equal(PartsUnderBones(figure), PartsUnderBones(copy));
        var copyPiece = copy.Transform.Find("Jacket 3")!.GetComponent<RigPiece>()!;
        Assert.All(copyPiece.Parts, p => Assert.True(p!.Transform.IsChildOf(copy.Transform)));
        // If the copy's piece still pointed at the first figure's parts, hiding it would hide
        // those as well.
        copyPiece.GameObject.SetActive(false);
        Assert.True(figure.Transform.Find("Jacket 3")!.GetComponent<RigPiece>()!.Parts.All(p => p!.ActiveInHierarchy));
    }

    [Fact]
    public void A_piece_without_a_model_says_so_and_draws_nothing()
    {
        using var f = new ContentFixture(withContent: false);
        var figure = new GameObject("Figure");
        HumanoidSkeleton.Build(figure.Transform);
        figure.AddComponent<RigPiece>();
        f.Step();
        Assert.Contains(f.Complaints(), m => m.Contains("has no model"));
    }

    [Fact]
    public void Layout_colliders_are_added_once_and_a_copy_keeps_just_its_own()
    {
        using var f = new ContentFixture(withContent: false);
        var house = new GameObject("House");
        house.AddComponent<LayoutColliders>().Layout = ModelCatalog.Colliders("models/props/house_2");
        f.Step();
        int boxes = ModelCatalog.Colliders("models/props/house_2")!.Boxes.Count;
        Assert.Equal(boxes, house.GetComponents<BoxCollider>().Length);
        // The copy brings along both the finished box colliders and the component that adds them,
        // so adding them again would double the count.
        var copy = EngineObject.Instantiate(house);
        f.Step();
        Assert.Equal(boxes, copy.GetComponents<BoxCollider>().Length);
    }
}

internal static class RotationText
{
    /// <summary>Euler angles folded into -180..180, so near-zero angles compare cleanly.</summary>
    public static Vector3 ToEulerSafe(this Quaternion q)
    {
        var e = MathX.ToEuler(q);
        // An angle of 350 becomes -10, while 180 and below stay as they are. Without this a tiny
        // negative turn, read as 359.9, would look almost a full circle away from 0.
        static float Fold(float a) => a > 180 ? a - 360 : a;
        return new Vector3(Fold(e.X), Fold(e.Y), Fold(e.Z));
    }
}
