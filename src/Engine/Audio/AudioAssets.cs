namespace Zonefall.Engine.Audio;

/// <summary>Teaches a world to load "sounds/NAME": a recipe NAME.json is synthesised, else NAME.wav is read.</summary>
public static class AudioAssets
{
    public static void Register(World world)
    {
        var assets = world.Assets;
        // a recipe or a file read and made into a clip of its own: several can be made at once
        assets.RegisterLoader<AudioClip>(path => Load(assets, path), parallel: true);
    }

    private static AudioClip? Load(AssetLibrary assets, string path)
    {
        if (assets.Root is null) return null;
        string name = Path.GetFileNameWithoutExtension(path);
        string stem = Path.ChangeExtension(path, null);
        string? recipe = assets.FullPath(stem + ".json");
        if (recipe is not null && File.Exists(recipe)) return SoundSynth.FromJson(File.ReadAllText(recipe), name, recipe);
        string? wav = assets.FullPath(stem + ".wav");
        if (wav is not null && File.Exists(wav)) return WavReader.Read(File.ReadAllBytes(wav), name);
        string? ogg = assets.FullPath(stem + ".ogg");
        if (ogg is not null && File.Exists(ogg)) throw new InvalidDataException($"{ogg}: OGG files are not played; convert it to a 16-bit WAV");
        return null;
    }
}
