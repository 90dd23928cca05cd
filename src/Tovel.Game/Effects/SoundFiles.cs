using Tovel.Engine.Audio;

namespace Tovel.Effects;

/// <summary>
/// The sound files of the game (assets/sounds): short sounds are WAV files read whole, music and
/// loops are Ogg Opus files streamed from disk. A file is read once per process and its clip kept.
/// </summary>
public static class SoundFiles
{
    private static readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);

    /// <summary>The shipped sound folder: assets/sounds beside the shipped designer data.</summary>
    public static string DefaultSoundDir()
        => Path.GetFullPath(Path.Combine(Rules.DataLoader.DefaultDataDir(), "..", "sounds"));

    /// <summary>
    /// The clip of a sound name ("ui/click_1"): its WAV file, else its Opus file, under
    /// <paramref name="soundDir"/>; null with the reason when neither reads.
    /// </summary>
    public static AudioClip? Open(string soundDir, string name, out string? fault)
    {
        fault = null;
        var wav = Path.Combine(soundDir, name + ".wav");
        var opus = Path.Combine(soundDir, name + ".opus");
        lock (_clips)
        {
            if (_clips.TryGetValue(wav, out var known) || _clips.TryGetValue(opus, out known))
            {
                return known;
            }
            try
            {
                if (File.Exists(wav))
                {
                    return _clips[wav] = AudioClip.FromWav(name, File.ReadAllBytes(wav));
                }
                if (File.Exists(opus))
                {
                    return _clips[opus] = OpenStream(name, opus);
                }
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException or ArgumentException)
            {
                fault = $"{name}: the file does not read ({e.Message})";
                return null;
            }
            fault = $"{name}: no file {name}.wav or {name}.opus in {soundDir}";
            return null;
        }
    }

    /// <summary>A clip that plays an Ogg Opus file: a long piece streams in blocks, a short loop is decoded whole.</summary>
    public static AudioClip OpenStream(string name, string path) => AudioClip.OpenOggOpus(name, path);
}
