using Zonefall.Game.Profile;

namespace Zonefall.Game.Player;

/// <summary>What the player sees and hears of a fight: a hit marker and a tick when a shot hurts a bot or a practice target (larger, red and
/// with a chime on a kill), and a red flash at the screen's edges with an arrow toward whoever shot the player.</summary>
/// <remarks>Times are seconds of game time, so the marks hold still under the pause, where nothing is drawn.</remarks>
public sealed class CombatFeedback : Behaviour
{
    public AudioClip? hitSound;
    public AudioClip? killSound;
    public float hitMarkerSeconds = 0.25f;
    public float killMarkerSeconds = 0.6f;
    public float flashSeconds = 0.5f;
    public float arrowSeconds = 1.6f;

    /// <summary>Pixels from the screen centre to the middle of the arrow.</summary>
    public float arrowRadius = 130f;

    internal float markerLeft, markerLength;
    internal bool markerKill;
    internal float flashLeft, arrowLeft;
    internal Vector3 shooterAt;

    private static readonly Color HitColor = new(1f, 1f, 1f, 1f);
    private static readonly Color KillColor = new(1f, 0.2f, 0.15f, 1f);
    private static readonly Color HurtColor = new(0.85f, 0.05f, 0.03f, 1f);

    private SavePlayerData? _profile;

    /// <summary>Runs before the first frame: finds the profile for the volume of the ticks.</summary>
    protected override void Start() => _profile = FindObjectOfType<SavePlayerData>();

    /// <summary>A shot of the player's hurt a bot or a practice target; <paramref name="killed"/> when it was the shot that downed it.</summary>
    public void ShotHit(bool killed)
    {
        markerKill = killed;
        markerLength = markerLeft = killed ? killMarkerSeconds : hitMarkerSeconds;
        var clip = killed ? killSound : hitSound;
        if (clip is not null) AudioSource.PlayClipAtPoint(clip, ListenerPosition(), _profile?.SFX ?? 1f);
    }

    /// <summary>The player was hurt by a shot from <paramref name="from"/> (null: nobody in particular, as the zone).</summary>
    public void Hurt(Vector3? from)
    {
        flashLeft = flashSeconds;
        if (from is { } at)
        {
            shooterAt = at;
            arrowLeft = arrowSeconds;
        }
    }

    /// <summary>Runs each frame: the marks fade.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (markerLeft > 0f) markerLeft = MathF.Max(0f, markerLeft - dt);
        if (flashLeft > 0f) flashLeft = MathF.Max(0f, flashLeft - dt);
        if (arrowLeft > 0f) arrowLeft = MathF.Max(0f, arrowLeft - dt);
    }

    /// <summary>Runs on every overlay pass, after the scene and the heads-up display: the marks still showing, none under the pause.</summary>
    protected override void OnOverlay(Overlay overlay)
    {
        if (Time.TimeScale <= 0f) return;
        Vector2 screen = overlay.ScreenSize;
        Vector2 centre = new((int)screen.X / 2, (int)screen.Y / 2);
        // full strength for the first half, then fading
        if (markerLeft > 0f && markerLength > 0f) DrawMarker(overlay, centre, MathF.Min(1f, 2f * markerLeft / markerLength));
        if (flashLeft > 0f && flashSeconds > 0f) DrawFlash(overlay, screen, flashLeft / flashSeconds);
        if (arrowLeft > 0f && arrowSeconds > 0f) DrawArrow(overlay, centre, MathF.Min(1f, 2f * arrowLeft / arrowSeconds));
    }

    // four strokes around the crosshair, pointing at it
    private void DrawMarker(Overlay overlay, Vector2 centre, float fade)
    {
        float inner = markerKill ? 9f : 7f, outer = markerKill ? 24f : 16f, width = markerKill ? 4f : 3f;
        var color = (markerKill ? KillColor : HitColor) with { A = fade };
        for (int i = 0; i < 4; i++)
        {
            var d = new Vector2(i % 2 == 0 ? 0.7071f : -0.7071f, i < 2 ? 0.7071f : -0.7071f);
            overlay.DrawLine(centre + d * inner, centre + d * outer, width, color);
        }
    }

    // a red band along each edge, strongest at the border
    private static void DrawFlash(Overlay overlay, Vector2 screen, float fade)
    {
        const int bands = 4;
        const float band = 14f;
        for (int b = 0; b < bands; b++)
        {
            var color = HurtColor with { A = 0.45f * fade * (bands - b) / bands };
            float o = b * band;
            overlay.DrawRect(o, o, screen.X - 2f * o, band, color);
            overlay.DrawRect(o, screen.Y - o - band, screen.X - 2f * o, band, color);
            overlay.DrawRect(o, o + band, band, screen.Y - 2f * o - 2f * band, color);
            overlay.DrawRect(screen.X - o - band, o + band, band, screen.Y - 2f * o - 2f * band, color);
        }
    }

    private void DrawArrow(Overlay overlay, Vector2 centre, float fade)
    {
        Vector2 d = ArrowDirection();
        if (d == Vector2.Zero) return;
        var side = new Vector2(-d.Y, d.X);
        Vector2 tip = centre + d * (arrowRadius + 16f), back = centre + d * (arrowRadius - 10f);
        var color = HurtColor with { A = 0.9f * fade };
        overlay.DrawLine(tip, back + side * 16f, 5f, color);
        overlay.DrawLine(tip, back - side * 16f, 5f, color);
        overlay.DrawLine(back + side * 16f, back - side * 16f, 5f, color);
    }

    /// <summary>Where the shooter is, seen from above with the view's heading up the screen: a unit vector in screen pixels (y down), zero when it cannot be told.</summary>
    internal Vector2 ArrowDirection()
    {
        var view = Camera.Main?.Transform;
        Vector3 forward = view is not null ? view.Forward : Transform.Forward;
        forward.Y = 0f;
        Vector3 toShooter = shooterAt - Transform.Position;
        toShooter.Y = 0f;
        if (forward.LengthSquared() < 1e-8f || toShooter.LengthSquared() < 1e-8f) return Vector2.Zero;
        float bearing = MathX.SignedAngle(forward, toShooter, MathX.Up) * MathX.Deg2Rad;
        return new Vector2(MathF.Sin(bearing), -MathF.Cos(bearing));
    }

    private Vector3 ListenerPosition() => Camera.Main?.Transform.Position ?? Transform.Position;
}
