using Tovel.Engine.Logging;
using Tovel.Engine.Loop;

namespace Tovel.Engine.Rendering;

/// <summary>
/// Steps the running effects once per frame in the loop's after-frame phase, after every
/// behaviour's own after-frame hook, so effects see where game code left objects this frame:
/// first the poses (wind sway, animators), then particles, then object trails (which record where
/// animated objects ended up), then weather overlays.
/// </summary>
/// <remarks>
/// Each effect joins when it is enabled and leaves when it is disabled. The loop call is added
/// when the first effect joins and removed when the last leaves, so an engine reset (which
/// disables every object) also leaves the loop clean.
/// </remarks>
internal static class EffectsRuntime
{
    private static readonly EffectList<IPoseEffect> _poses = new();
    private static readonly EffectList<ParticleSystem> _particles = new();
    private static readonly EffectList<TrailRenderer> _trails = new();
    private static readonly EffectList<WeatherOverlay> _weather = new();
    private static readonly EffectList<LineRenderer> _lines = new();
    private static readonly EffectList<RenderTextureView> _views = new();
    private static IDisposable? _handle;

    /// <summary>The loop order of the effects step within the after-frame phase.</summary>
    public const int LoopOrder = 1000;

    public static int ParticleSystemCount => _particles.Count;

    public static void Add(IPoseEffect e) => Join(_poses.Add(e));
    public static void Remove(IPoseEffect e) => Leave(_poses.Remove(e));
    public static void Add(ParticleSystem e) => Join(_particles.Add(e));
    public static void Remove(ParticleSystem e) => Leave(_particles.Remove(e));
    public static void Add(TrailRenderer e) => Join(_trails.Add(e));
    public static void Remove(TrailRenderer e) => Leave(_trails.Remove(e));
    public static void Add(WeatherOverlay e) => Join(_weather.Add(e));
    public static void Remove(WeatherOverlay e) => Leave(_weather.Remove(e));

    // Lines and texture views do not step; they are listed so the drawer need not search the scenes.
    public static void Add(LineRenderer e) => _lines.Add(e);
    public static void Remove(LineRenderer e) => _lines.Remove(e);
    public static void Add(RenderTextureView e) => _views.Add(e);
    public static void Remove(RenderTextureView e) => _views.Remove(e);

    /// <summary>Every enabled effect of a kind, for the drawer (which reads them through <see cref="ActiveEffects"/>).</summary>
    public static void ForEach(Action<ParticleSystem> action) => _particles.ForEach(action);
    public static void ForEach(Action<TrailRenderer> action) => _trails.ForEach(action);
    public static void ForEach(Action<LineRenderer> action) => _lines.ForEach(action);
    public static void ForEach(Action<WeatherOverlay> action) => _weather.ForEach(action);
    public static void ForEach(Action<RenderTextureView> action) => _views.ForEach(action);

    /// <summary>Forgets every effect and the loop call, as at process start (the loop's own reset drops the call).</summary>
    public static void Reset()
    {
        _poses.Clear();
        _particles.Clear();
        _trails.Clear();
        _weather.Clear();
        _lines.Clear();
        _views.Clear();
        _handle = null;
    }

    private static void Join(bool added)
    {
        if (added && _handle is null)
        {
            _handle = EngineLoop.AddSystem(LoopPhase.AfterFrame, Step, LoopOrder);
        }
    }

    private static void Leave(bool removed)
    {
        if (removed && _handle is not null && _poses.Count + _particles.Count + _trails.Count + _weather.Count == 0)
        {
            _handle.Dispose();
            _handle = null;
        }
    }

    /// <summary>One frame of every effect.</summary>
    public static void Step()
    {
        _poses.ForEach(static e => e.StepPose());
        _particles.ForEach(static e => e.Step());
        _trails.ForEach(static e => e.Step());
        _weather.ForEach(static e => e.Step());
    }

    /// <summary>A list that tolerates joins and leaves while it is walked (leavers are skipped, joiners wait for the next walk).</summary>
    private sealed class EffectList<T> where T : class
    {
        private readonly List<T?> _items = [];
        private readonly HashSet<T> _members = new(ReferenceEqualityComparer.Instance);
        private int _walking;
        private int _holes;

        public int Count => _members.Count;

        public void Clear()
        {
            _items.Clear();
            _members.Clear();
            _walking = 0;
            _holes = 0;
        }

        public bool Add(T item)
        {
            if (!_members.Add(item))
            {
                return false;
            }
            _items.Add(item);
            return true;
        }

        public bool Remove(T item)
        {
            if (!_members.Remove(item))
            {
                return false;
            }
            var i = _items.IndexOf(item);
            if (_walking > 0)
            {
                _items[i] = null;
                _holes++;
            }
            else
            {
                _items.RemoveAt(i);
            }
            return true;
        }

        public void ForEach(Action<T> action)
        {
            _walking++;
            try
            {
                var n = _items.Count;
                for (var i = 0; i < n; i++)
                {
                    if (_items[i] is not { } item)
                    {
                        continue;
                    }
                    try
                    {
                        action(item);
                    }
                    catch (Exception e)
                    {
                        // One broken effect must not freeze every other.
                        Log.Error(e, $"{typeof(T).Name} failed to step");
                    }
                }
            }
            finally
            {
                if (--_walking == 0 && _holes > 0)
                {
                    _items.RemoveAll(static x => x is null);
                    _holes = 0;
                }
            }
        }
    }
}

/// <summary>An effect that moves objects before particles and trails step (animators, wind sway).</summary>
internal interface IPoseEffect
{
    void StepPose();
}
