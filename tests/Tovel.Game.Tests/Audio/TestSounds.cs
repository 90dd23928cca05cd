using Tovel.Effects;
using Tovel.Engine.Audio;

namespace Tovel.Game.Tests.Audio;

/// <summary>Sound banks made of clips built in memory: a constant level per clip, so the mix shows which one plays.</summary>
internal static class TestSounds
{
    /// <summary>A mono clip of constant level lasting the seconds given.</summary>
    public static AudioClip Clip(string name, float seconds, float level = 0.5f)
        => new(name, Enumerable.Repeat(level, Math.Max(1, (int)(seconds * 48000))).ToArray(), 1, 48000);

    /// <summary>
    /// Cell effect sets of one loop at one pitch (no intro, no closing clip): a cell's sound then
    /// draws from no generator, so the cell rules' own draws stay what their tests count.
    /// </summary>
    public static SoundBank LoopOnly()
    {
        var bank = new SoundBank();
        foreach (var effect in Enum.GetValues<CellSoundEffect>())
        {
            var set = Cell(effect, intro: 0f, close: 0f);
            set.loop = set.loop[..1];
            set.pitchMin = set.pitchMax = 1f;
            bank.cellEffects.Add(set);
        }
        return bank;
    }

    /// <summary>A cell set: an intro and a closing clip of the lengths given (0: none), two loops of 1 s.</summary>
    public static CellEffectData Cell(CellSoundEffect effect, float intro, float close) => new()
    {
        effect = effect,
        loopStart = intro > 0f ? [Clip(effect + "_intro", intro)] : [],
        loop = [Clip(effect + "_loop_1", 1f), Clip(effect + "_loop_2", 1f)],
        loopEnd = close > 0f ? [Clip(effect + "_close", close)] : [],
        volume = 0.6f,
        pitchMin = 0.9f,
        pitchMax = 1.1f,
    };

    /// <summary>A record for every interface sound (one clip of 0.3 s each; <c>click</c> three).</summary>
    public static SoundBank Interface()
    {
        var bank = LoopOnly();
        foreach (var sound in Enum.GetValues<UISound>())
        {
            var variants = sound == UISound.click ? 3 : 1;
            bank.audioclip.Add(new UIClipData
            {
                type = sound,
                clip = [.. Enumerable.Range(1, variants).Select(n => Clip($"{sound}_{n}", 0.3f))],
                volume = 1f,
                pitchMin = 1f,
                pitchMax = 1f,
            });
        }
        return bank;
    }
}
