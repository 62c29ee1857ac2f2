/*
 * Keeps one GPU texture per engine picture and hands it to the drawing code. Get finds the copy
 * through the handle stored on the picture itself, creates it on the first request, and uploads
 * again when the picture's version differs from the one last sent. The list holds the same handles
 * so that UnloadAll can free them at the end.
 */
using System.Numerics;
using Raylib_cs;

namespace Zonefall.Engine.Desktop;

// engine types ahead of the backend's namesakes
using Zonefall.Engine.Animation;
using Zonefall.Engine.Audio;
using Zonefall.Engine.Input;
using Zonefall.Engine.Navigation;
using Zonefall.Engine.Physics;
using Zonefall.Engine.Rendering;
using Zonefall.Engine.Scenes;
using Zonefall.Engine.Storage;
using Zonefall.Engine.UI;

/// <summary>GPU copies of engine pictures, made on first use and refreshed when the pixels change.</summary>
internal static unsafe class Textures
{
    private sealed class Handle
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
    }

    private static readonly List<Handle> All = new();

    public static Raylib_cs.Texture2D Get(Engine.Rendering.Texture2D tex)
    {
        if (tex.BackendHandle is not Handle h)
        {
            Raylib_cs.Texture2D gpu;
            fixed (byte* p = tex.Pixels)
            {
                // The image only borrows the pinned pixel array for the upload, so it must not be
                // unloaded as raylib's own memory.
                var img = new Raylib_cs.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            h = new Handle { Gpu = gpu, Version = tex.Version };
            tex.BackendHandle = h;
            All.Add(h);
        }
        else if (h.Version != tex.Version)
        {
            // Overwrites the existing texture in place at the size it was created with.
            fixed (byte* p = tex.Pixels) Raylib.UpdateTexture(h.Gpu, p);
            h.Version = tex.Version;
        }
        return h.Gpu;
    }

    /// <summary>Frees every GPU copy; the window is closing.</summary>
    public static void UnloadAll()
    {
        foreach (var h in All) Raylib.UnloadTexture(h.Gpu);
        All.Clear();
    }
}
