#!/usr/bin/env bash
# Renders the title animation with the game's own renderer, frame by frame, and encodes it into
# content/movies/Startup.mp4. Needs a display (runs itself under xvfb-run when there is none) and ffmpeg.
#   tools/make-movie.sh [OUT.mp4]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/content/movies/Startup.mp4}
command -v ffmpeg >/dev/null || { echo "make-movie: ffmpeg is missing (apt-get install -y ffmpeg)" >&2; exit 2; }
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "make-movie: no display and no xvfb-run (apt-get install -y xvfb)" >&2; exit 2; }
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/frames"

# a one-file program over the engine and its desktop backend
cat > "$work/title.cs" <<CS
#:project $root/src/Engine.Desktop/Engine.Desktop.csproj
#:property TreatWarningsAsErrors=false
using System.Numerics;
using Zonefall.Engine;
using Zonefall.Engine.Desktop;

const int fps = 30, seconds = 4;
var log = new EngineLog { ToConsole = true };
using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = log, Seed = 1 });
world.Rendering.Quality.SetQualityLevel(3);
var s = world.Rendering.Settings;
s.SkyColor = new Color(0.05f, 0.07f, 0.16f);
s.FogColor = new Color(0.28f, 0.2f, 0.3f);
s.AmbientColor = new Color(0.35f, 0.35f, 0.5f);
s.GroundAmbient = new Color(0.15f, 0.12f, 0.14f);
s.FogStart = 20; s.FogEnd = 140;

var rng = new Random(3);
var cube = Primitives.Box(Vector3.One);
Material[] walls = [new(new Color(0.55f, 0.5f, 0.45f)), new(new Color(0.45f, 0.4f, 0.42f)), new(new Color(0.6f, 0.45f, 0.35f))];
Place(Primitives.Plane(300, 300, 12, 12), Vector3.Zero, Vector3.One, new Material(new Color(0.25f, 0.3f, 0.22f)), true);
for (int x = -9; x <= 9; x++)
    for (int z = -9; z <= 9; z++)
    {
        if (Math.Abs(x) < 2 && Math.Abs(z) < 2) continue;
        float h = 2 + (float)rng.NextDouble() * 6;
        Place(cube, new Vector3(x * 9, h / 2, z * 9), new Vector3(5, h, 5), walls[rng.Next(walls.Length)], true);
    }
var wall = Place(Primitives.WallBand(1, 1, 96), Vector3.Zero, new Vector3(100, 14, 100), new Material(new Color(1f, 0.25f, 0.15f, 0.4f), false) { Transparent = true }, false);
var ring = Place(Primitives.Ring(0.97f, 1f, 96), new Vector3(0, 0.05f, 0), new Vector3(100, 1, 100), Material.Glow(new Color(1f, 0.35f, 0.2f)), false);
var sparks = new GameObject("sparks").AddComponent<ParticleEmitter>();
sparks.Transform.Position = new Vector3(0, 1, 0);
sparks.Transform.Rotation = MathX.Euler(-90, 0, 0);
sparks.Spread = 35; sparks.Speed = 9; sparks.Lifetime = 1.2f; sparks.Gravity = 0.6f; sparks.Rate = 90; sparks.MaxParticles = 200;
sparks.Size = 0.35f; sparks.EndSize = 0.1f;
var sun = new GameObject("sun").AddComponent<Light>();
sun.Transform.Rotation = MathX.Euler(35, 60, 0);
sun.Color = new Color(1f, 0.7f, 0.55f);
var cam = new GameObject("cam") { Tag = "MainCamera" };
cam.AddComponent<Camera>().FieldOfView = 55;
var title = new GameObject("title").AddComponent<Title>();

using var host = DesktopHost.Open(world, new DesktopOptions { Width = 640, Height = 360, VSync = false, FixedDeltaTime = 1f / fps })!;
for (int f = 0; f < fps * seconds; f++)
{
    float t = f / (float)fps;
    float a = 0.6f + t * 0.25f;
    float dist = 34 - t * 2.5f;
    cam.Transform.Position = new Vector3(MathF.Sin(a) * dist, 24 - t * 2, -MathF.Cos(a) * dist);
    cam.Transform.Rotation = MathX.LookRotation(new Vector3(0, 4, 0) - cam.Transform.Position);
    float r = 100 - 52 * Smooth(Math.Clamp((t - 0.3f) / 3f, 0, 1));
    wall.LocalScale = new Vector3(r, 14, r);
    ring.LocalScale = new Vector3(r, 1, r);
    title.Time = t;
    if (!host.StepFrame(Path.Combine("$work/frames", \$"{f:D4}.png"))) throw new Exception(\$"frame {f} was not saved");
}

static float Smooth(float x) => x * x * (3 - 2 * x);

static Transform Place(Mesh mesh, Vector3 at, Vector3 scale, Material mat, bool isStatic)
{
    var go = new GameObject(mesh.Name);
    go.Transform.Position = at;
    go.Transform.LocalScale = scale;
    var r = go.AddComponent<MeshRenderer>();
    r.Mesh = mesh; r.Material = mat; r.IsStatic = isStatic;
    return go.Transform;
}

sealed class Title : Component
{
    public float Time;
    protected override void OnOverlay(Overlay o)
    {
        var size = o.ScreenSize;
        float k = Math.Clamp((Time - 1.2f) / 1.2f, 0f, 1f);
        if (k <= 0) return;
        const string name = "ZONEFALL";
        float px = 64, w = name.Length * px * 0.62f;
        float x = (size.X - w) / 2, y = size.Y * 0.36f;
        o.DrawRect(0, y - 18, size.X, px + 36, new Color(0, 0, 0, 0.45f * k));
        o.DrawText(name, x + 3, y + 3, px, new Color(0, 0, 0, k));
        o.DrawText(name, x, y, px, new Color(1f, 0.86f, 0.55f, k));
        float k2 = Math.Clamp((Time - 2.4f) / 0.8f, 0f, 1f);
        if (k2 > 0) o.DrawText("the circle closes", (size.X - 17 * 20 * 0.62f) / 2, y + px + 4, 20, new Color(1f, 1f, 1f, 0.8f * k2));
    }
}
CS

(cd "$work" && dotnet run title.cs) >"$work/run.log" 2>&1 || { cat "$work/run.log" >&2; echo "make-movie: rendering failed" >&2; exit 1; }
n=$(ls "$work/frames" | wc -l)
[ "$n" -gt 0 ] || { echo "make-movie: no frames were rendered" >&2; exit 1; }
mkdir -p "$(dirname "$out")"
ffmpeg -v error -y -framerate 30 -i "$work/frames/%04d.png" -c:v libx264 -preset slow -crf 30 -pix_fmt yuv420p -movflags +faststart "$out"
echo "make-movie: $n frames -> $out ($(stat -c %s "$out") bytes)"
