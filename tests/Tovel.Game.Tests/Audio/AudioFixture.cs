using BrixTools;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Flow;

namespace Tovel.Game.Tests.Audio;

/// <summary>A fresh process with the audio root on a bank of clips made in memory, and the timers' clock; reset after.</summary>
public abstract class AudioFixture : IDisposable
{
    protected AudioFixture()
    {
        GameState.Reset();
        MainThreadContext.Install();
        TimeSystem.Ensure();
    }

    /// <summary>The root on <paramref name="bank"/>, awake and started (one frame).</summary>
    protected static AudioSystem Root(SoundBank bank, float frame = 1f / 60f)
    {
        var root = AudioSystem.Ensure(bank);
        Tovel.Engine.Loop.EngineLoop.RunFrame(frame);
        return root;
    }

    /// <summary>A fixture's own clean-up, before the reset.</summary>
    protected virtual void OnDispose()
    {
    }

    public void Dispose()
    {
        OnDispose();
        GameState.Reset();
        GC.SuppressFinalize(this);
    }
}
