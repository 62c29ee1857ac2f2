using System.Globalization;
using Zonefall.Game.Profile;

namespace Zonefall.Game.Frontend;

/// <summary>The frame rate in the top-right corner when the profile asks for it, averaged over half a second of real time.</summary>
public class FpsCounter : Behaviour
{
    private static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    private SavePlayerData? _profile;
    private float _time;
    private int _frames;
    private string _text = "";
    // each rate's text is made once and kept, so a counter on show allocates nothing after its first second or so
    private readonly string?[] _texts = new string?[1000];

    /// <summary>Runs once before the first frame: finds the profile.</summary>
    protected override void Start() => _profile = FindObjectOfType<SavePlayerData>();

    /// <summary>Runs every frame: counts frames and real time, and renews the text twice a second.</summary>
    protected override void Update()
    {
        _frames++;
        _time += Time.UnscaledDeltaTime;
        if (_time < 0.5f) return;
        if (_profile != null && _profile.ShowFps == 1)
        {
            int rate = Math.Clamp((int)MathF.Round(_frames / _time), 0, _texts.Length - 1);
            _text = _texts[rate] ??= rate.ToString(CultureInfo.InvariantCulture) + " fps";
        }
        _frames = 0;
        _time = 0f;
    }

    /// <summary>Runs on every overlay pass: the counter, when it is switched on.</summary>
    protected override void OnOverlay(Overlay overlay)
    {
        if (_profile == null || _profile.ShowFps != 1 || _text.Length == 0) return;
        float x = overlay.ScreenSize.X - 78f;
        overlay.DrawRect(x - 4, 2, 76, 20, Shade);
        overlay.DrawText(_text, x, 3, 16, Color.White);
    }
}
