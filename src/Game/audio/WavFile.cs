using System.Text;

namespace Schoolyard.Game;

/// <summary>Writes a clip as a 16-bit mono WAV file, so a developer can listen to the synthesised sounds outside the game.</summary>
public static class WavFile
{
    public static void Write(string path, AudioClip clip)
    {
        using var w = new BinaryWriter(File.Create(path), Encoding.ASCII);
        var dataBytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in clip.Samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }

    /// <summary>Writes every clip of the sound library into a folder, one file per name.</summary>
    public static void ExportLibrary(string folder)
    {
        Directory.CreateDirectory(folder);
        var assets = new AssetRegistry();
        SoundLibrary.RegisterAll(assets);
        foreach (var name in SoundLibrary.Names)
            Write(Path.Combine(folder, name + ".wav"), assets.Get<AudioClip>(name)!);
    }
}
