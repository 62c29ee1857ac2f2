/*
 * Connects the advert network to the engine's frame callbacks. Update sends a tap to the
 * full-screen advert and then ticks the network, while OnOverlay only draws from the network's
 * state. The network creates this component when it first schedules a load or a notification and
 * then sets itself on it; both callbacks return early while that reference is null.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Zonefall.Engine;

namespace Zonefall.Packages.Ads;

/// <summary>Ticks the house network once a frame from the kept scene, passes it taps and draws what it shows.</summary>
public sealed class AdNetworkDriver : Behaviour
{
    internal AdNetwork? Network;

    private static readonly Color Backdrop = new(0.06f, 0.07f, 0.09f, 0.96f);
    private static readonly Color Panel = new(0.16f, 0.2f, 0.26f, 1f);
    private static readonly Color Accent = new(0.95f, 0.55f, 0.12f, 1f);
    private static readonly Color BannerFill = new(0.12f, 0.14f, 0.18f, 0.95f);

    /// <summary>Runs every frame: a tap goes to the full-screen advert, then due notifications are delivered.</summary>
    protected override void Update()
    {
        var network = Network;
        if (network is null) return;
        var input = World.Input;
        // The tap comes before the tick, so a Closed notice it queues is already due in that tick,
        // and a film tapped shut in its last frame pays nothing.
        if (input.PointerDown && network.Presentation.Kind != FullscreenKind.None)
        {
            var screen = World.Overlay.ScreenSize;
            var p = input.PointerPosition;
            // Pixels become fractions, and a screen without size is skipped to avoid dividing by
            // zero: (1800, 60) on 1920 by 1080 gives about (0.94, 0.06), inside the close button.
            if (screen.X > 0 && screen.Y > 0) network.Click(p.X / screen.X, p.Y / screen.Y);
        }
        network.Tick(Time.UnscaledDeltaTime);
    }

    /// <summary>Runs after the scene is drawn: the visible banners, then the card or the film over everything.</summary>
    protected override void OnOverlay(Overlay overlay)
    {
        var network = Network;
        if (network is null) return;
        var screen = overlay.ScreenSize;
        var banners = network.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (!b.IsVisible) continue;
            var r = b.ScreenRectOn(screen.X, screen.Y);
            overlay.DrawRect(r.X * screen.X, r.Y * screen.Y, r.Width * screen.X, r.Height * screen.Y, BannerFill);
            overlay.DrawText("ZONEFALL  -  drop in again", r.X * screen.X + 10, r.Y * screen.Y + 14, 18, Accent);
        }

        var show = network.Presentation;
        if (show.Kind == FullscreenKind.None) return;
        overlay.DrawRect(0, 0, screen.X, screen.Y, Backdrop);
        float w = screen.X * 0.6f, h = screen.Y * 0.5f, x = (screen.X - w) / 2, y = (screen.Y - h) / 2;
        overlay.DrawRect(x, y, w, h, Panel);
        overlay.DrawText(show.Title, x + 30, y + 30, 48, Accent);
        overlay.DrawText(show.Body, x + 30, y + 110, 28, Color.White);
        if (show.Kind == FullscreenKind.RewardedFilm && show.FilmLength > 0)
        {
            // Runs from 0 to 1 as the countdown falls: with 2 of 5 seconds left, 1 - 2/5 fills 0.6
            // of the bar.
            float done = 1f - show.Countdown / show.FilmLength;
            overlay.DrawRect(x + 30, y + h - 50, (w - 60) * done, 12, Accent);
        }
        // Uses the same rectangle that Click tests, so the drawn button matches the area that
        // closes the advert.
        var c = show.CloseButton;
        float cx = c.X * screen.X, cy = c.Y * screen.Y, cw = c.Width * screen.X, ch = c.Height * screen.Y;
        overlay.DrawRect(cx, cy, cw, ch, Panel);
        overlay.DrawLine(new Vector2(cx + cw * 0.25f, cy + ch * 0.25f), new Vector2(cx + cw * 0.75f, cy + ch * 0.75f), 3, Color.White);
        overlay.DrawLine(new Vector2(cx + cw * 0.75f, cy + ch * 0.25f), new Vector2(cx + cw * 0.25f, cy + ch * 0.75f), 3, Color.White);
    }
}
