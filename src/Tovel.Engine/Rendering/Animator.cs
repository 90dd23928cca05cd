/*
 * Plays a controller's clips by running a small state machine per object and writing the resulting
 * pose onto transforms and renderer colours. While enabled, the animator is registered with
 * EffectsRuntime; each step advances the state time, then either continues a running blend or
 * looks for a transition, then applies the pose. Setters only store values by hash, and the
 * transition tests read them on a later step. The nested Binding holds the rest pose and the pose
 * buffers; it is built on the first applied pose, so the rest pose must be restored before a
 * binding is dropped.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;

namespace Tovel.Engine.Rendering;

/// <summary>
/// Animation parameters by name hash (int, bool, float and trigger, readable back) driving a
/// state machine declared by code (<see cref="AnimatorController"/>) whose states play procedural
/// clips on this object and its children.
/// </summary>
/// <remarks>
/// An animator on an inactive object does nothing: it does not step, and parameters set while it is
/// inactive are dropped. When its object is hidden, the animated children go back to their rest
/// pose and, unless <see cref="KeepStateOnDisable"/>, the parameters return to their defaults and
/// the machine restarts in its default state when shown again. Animators step once per frame after
/// every behaviour's after-frame hook, before particles and trails.
/// </remarks>
public class Animator : Behaviour, IPoseEffect
{
    /// <summary>
    /// Keyed by parameter name hash. Setters do not check that the controller declares the
    /// parameter, so undeclared ones are stored too; reading an absent key gives 0 or false.
    /// </summary>
    private readonly Dictionary<int, int> _ints = [];
    private readonly Dictionary<int, bool> _bools = [];
    private readonly Dictionary<int, float> _floats = [];
    private readonly HashSet<int> _triggers = [];
    private AnimatorController? _controller;

    /// <summary>
    /// Null means the machine has not started; the next step then enters the controller's default
    /// state.
    /// </summary>
    [NotCopied] private AnimatorState? _current;
    /// <summary>
    /// Seconds played in the current state. It is not wrapped for looping clips, so it can count
    /// several plays.
    /// </summary>
    [NotCopied] private float _stateTime;
    /// <summary>
    /// Non-null exactly while a blend runs; the two blend times and the previous time matter only
    /// then.
    /// </summary>
    [NotCopied] private AnimatorState? _previous;
    [NotCopied] private float _previousTime;
    [NotCopied] private float _blendTotal;
    [NotCopied] private float _blendLeft;
    /// <summary>
    /// Null means the targets must be resolved and their rest pose recorded again, which ApplyPose
    /// does on demand.
    /// </summary>
    [NotCopied] private Binding? _binding;

    /// <summary>A stable identifier for a parameter name.</summary>
    public static int StringToHash(string name) => StableHash.Of(name);

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Steps on the unscaled clock (animations of menus shown while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Keeps parameters and the current state while the object is hidden.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>The state machine played; setting one starts it in its default state with its default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Must come first: the rest values live in the old binding, and the next binding
            // records whatever pose the children have then as their rest pose.
            RestorePose();
            _controller = value;
            _binding = null;
            // Runs after the assignment because it reads the default parameters from the new
            // controller.
            ResetMachine(resetParameters: true);
        }
    }

    /// <summary>Raised when a state is entered (by a transition, <see cref="Play(string, float)"/> or at start).</summary>
    public event Action<Animator, AnimatorState>? StateEntered;

    public AnimatorState? CurrentState => _current;

    /// <summary>Blending out of a previous state.</summary>
    public bool IsInTransition => _previous is not null;

    /// <summary>The current state's name, plays so far (1 = one play of its clip) and clip length.</summary>
    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (_current is null)
        {
            return default;
        }
        var length = _current.Motion?.Length ?? 0f;
        // A state with no clip or a zero-length one counts as played once. Otherwise 3 s into a 2
        // s clip gives 1.5, so values above 1 count further plays.
        return new AnimatorStateInfo(_current.NameHash, length > 0f ? _stateTime / length : 1f, length, _stateTime);
    }

    public bool IsInState(string name) => _current is not null && _current.NameHash == StringToHash(name);

    public void SetInteger(int id, int value)
    {
        if (Accepts())
        {
            _ints[id] = value;
        }
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public int GetInteger(int id) => _ints.TryGetValue(id, out var v) ? v : 0;
    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetBool(int id, bool value)
    {
        if (Accepts())
        {
            _bools[id] = value;
        }
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;
    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetFloat(int id, float value)
    {
        if (Accepts())
        {
            _floats[id] = value;
        }
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetTrigger(int id)
    {
        if (Accepts())
        {
            _triggers.Add(id);
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    /// <summary>
    /// Unlike SetTrigger, this also works while the animator is inactive.
    /// </summary>
    public void ResetTrigger(int id) => _triggers.Remove(id);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    /// <summary>Consumes a set trigger (a transition that fires on it calls this).</summary>
    public bool ConsumeTrigger(int id) => _triggers.Remove(id);

    /// <summary>Jumps to a state at once (no blend), at a normalised time of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Enter(FindStateOrThrow(stateName), normalizedTime, 0f);

    /// <summary>Blends into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds) => Enter(FindStateOrThrow(stateName), 0f, seconds);

    /// <summary>Records the rest pose again (after the animated children changed).</summary>
    public void Rebind()
    {
        // Puts the children back before forgetting the binding, otherwise the animated pose would
        // be recorded as the new rest pose on the next step.
        RestorePose();
        _binding = null;
    }

    protected override void OnEnable() => EffectsRuntime.Add(this);

    protected override void OnDisable()
    {
        EffectsRuntime.Remove(this);
        RestorePose();
        if (!KeepStateOnDisable)
        {
            // Loads the defaults already at hiding time, so they are in place when the object is
            // shown and values set after that are kept.
            ResetMachine(resetParameters: true);
        }
    }

    void IPoseEffect.StepPose() => Step();

    internal void Step()
    {
        if (_controller is null)
        {
            return;
        }
        if (_current is null)
        {
            if (_controller.DefaultState is not { } start)
            {
                return;
            }
            Enter(start, 0f, 0f);
        }
        // The unscaled delta is capped at MaximumDelta, so one very long frame cannot throw the
        // animation far ahead.
        var dt = (UseUnscaledTime ? MathF.Min(Loop.Time.UnscaledDelta, Loop.Time.MaximumDelta) : Loop.Time.Delta) * Speed;
        _stateTime += dt * _current!.Speed;
        if (_previous is not null)
        {
            _previousTime += dt * _previous.Speed;
            // Uses the animator's scaled time but not the state's speed: at Speed 2 a 0.1 s blend
            // lasts 0.05 s of the chosen clock, and at Speed 0 it stands still.
            _blendLeft -= dt;
            if (_blendLeft <= 0f)
            {
                // Transitions are tested again from the next step, not in the one that ends the
                // blend.
                _previous = null;
            }
        }
        else
        {
            // A blend runs to its end before the next transition is looked at.
            TryTransitions();
        }
        // Comes after the transitions, so a state entered without a blend shows its first pose in
        // the same step.
        ApplyPose();
    }

    private bool Accepts() => IsActiveAndEnabled;

    /// <summary>
    /// Having no controller at all raises the same exception as an unknown state name.
    /// </summary>
    private AnimatorState FindStateOrThrow(string name)
        => _controller?.FindState(name) ?? throw new InvalidOperationException($"The animator on '{GameObject.Name}' has no state '{name}'.");

    /// <summary>
    /// Leaves the transforms as they are; callers restore the pose themselves. The previous time
    /// and blend total keep old values, which are not read while there is no previous state.
    /// </summary>
    private void ResetMachine(bool resetParameters)
    {
        _current = null;
        _previous = null;
        _stateTime = 0f;
        _blendLeft = 0f;
        if (!resetParameters)
        {
            return;
        }
        _ints.Clear();
        _bools.Clear();
        _floats.Clear();
        _triggers.Clear();
        if (_controller is null)
        {
            return;
        }
        // Writes the dictionaries directly because the setters drop values on an inactive
        // animator. Triggers have no case here: they start unset whatever their declared default.
        foreach (var p in _controller.Parameters)
        {
            switch (p.Type)
            {
                case AnimatorParameterType.Int:
                    // The cast drops the fraction, so a default of 2.9 becomes 2.
                    _ints[p.NameHash] = (int)p.DefaultValue;
                    break;
                case AnimatorParameterType.Bool:
                    _bools[p.NameHash] = p.DefaultValue != 0f;
                    break;
                case AnimatorParameterType.Float:
                    _floats[p.NameHash] = p.DefaultValue;
                    break;
            }
        }
    }

    private void TryTransitions()
    {
        foreach (var t in _controller!.AnyStateTransitions)
        {
            // Without the self check, a bool that stays true would re-enter its destination again
            // and again instead of letting it play.
            if ((t.CanTransitionToSelf || !ReferenceEquals(t.Destination, _current)) && Holds(t))
            {
                Fire(t);
                return;
            }
        }
        // Tried in declaration order, first match wins. CanTransitionToSelf is not consulted here,
        // so a state's own transition back to itself restarts it.
        foreach (var t in _current!.Transitions)
        {
            if (Holds(t))
            {
                Fire(t);
                return;
            }
        }
    }

    /// <summary>
    /// All conditions must hold. A transition with neither conditions nor an exit time therefore
    /// fires the first time it is tested.
    /// </summary>
    private bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime)
        {
            var length = _current!.Motion?.Length ?? 0f;
            // Uses the unwrapped time: an exit time of 0.9 on a 2 s clip passes at 1.8 s, and 2 on
            // a looping clip passes after the second play. Without a clip the value stays 1, so an
            // exit time of 2 is never reached.
            var played = length > 0f ? _stateTime / length : 1f;
            // The small tolerance keeps float rounding from delaying an exit by a frame.
            if (played < t.ExitTime - 1e-5f)
            {
                return false;
            }
        }
        foreach (var c in t.Conditions)
        {
            if (!Holds(c))
            {
                return false;
            }
        }
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        var h = c.ParameterHash;
        switch (c.Mode)
        {
            case AnimatorConditionMode.If:
                return GetBool(h) || _triggers.Contains(h);
            case AnimatorConditionMode.IfNot:
                // Looks at bools only; a set trigger with this hash does not make it fail.
                return !GetBool(h);
        }
        // A declared int is read as an int. Otherwise the value is an int only if one was stored
        // under this hash and no float was; everything else reads as a float, giving 0 when unset.
        var isInt = _controller!.FindParameter(h)?.Type == AnimatorParameterType.Int || (_ints.ContainsKey(h) && !_floats.ContainsKey(h));
        // Ints become floats for the comparison, which is exact only up to 16,777,216 in size.
        var v = isInt ? GetInteger(h) : GetFloat(h);
        return c.Mode switch
        {
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            _ => v != c.Threshold,
        };
    }

    private void Fire(AnimatorTransition t)
    {
        // The triggers a transition tested are used up by it.
        foreach (var c in t.Conditions)
        {
            if (c.Mode == AnimatorConditionMode.If)
            {
                // Done before Enter, so a StateEntered handler that sets the same trigger again
                // does not lose it. For a plain bool nothing is removed and the bool stays set.
                _triggers.Remove(c.ParameterHash);
            }
        }
        Enter(t.Destination, 0f, t.Duration);
    }

    private void Enter(AnimatorState state, float normalizedTime, float blend)
    {
        // Only two states can blend. If a cross fade to C starts while A blends into B, the blend
        // runs from B to C and A is dropped.
        if (_current is not null && blend > 0f)
        {
            _previous = _current;
            // Saved before the state time is overwritten below, so the old clip continues from
            // where it was.
            _previousTime = _stateTime;
            _blendTotal = blend;
            _blendLeft = blend;
        }
        else
        {
            _previous = null;
            _blendLeft = 0f;
        }
        _current = state;
        _stateTime = normalizedTime * (state.Motion?.Length ?? 0f);
        // Raised last, so handlers see the new state and time already in place.
        StateEntered?.Invoke(this, state);
    }

    private void ApplyPose()
    {
        _binding ??= Binding.Create(this);
        var b = _binding;
        b.Evaluate(_current?.Motion, _stateTime, b.Current);
        if (_previous is not null && _blendTotal > 0f)
        {
            b.Evaluate(_previous.Motion, _previousTime, b.Previous);
            // Share of the new pose: with 0.025 s left of a 0.1 s blend it is 0.75.
            var w = Math.Clamp(1f - _blendLeft / _blendTotal, 0f, 1f);
            for (var i = 0; i < b.Current.Length; i++)
            {
                // Blends each number separately, rotations as Euler angles: halfway from 350 to 10
                // degrees is 180, not 0.
                b.Current[i] = b.Previous[i] + (b.Current[i] - b.Previous[i]) * w;
            }
        }
        b.Apply(b.Current);
    }

    private void RestorePose() => _binding?.Restore();

    /// <summary>The objects the controller's clips move, their rest poses, and each clip's curves resolved to them.</summary>
    private sealed class Binding
    {
        /// <summary>
        /// Floats per target: position 0-2, rotation 3-5, scale 6-8, colour 9-12. The numeric
        /// values of AnimatedProperty must follow this order.
        /// </summary>
        private const int Stride = 13;

        private readonly List<Target> _targets = [];
        /// <summary>
        /// Clips are matched by identity. Each slot is an index into the whole pose array, already
        /// including the target's offset.
        /// </summary>
        private readonly Dictionary<AnimationClip, (int Slot, Curve Curve)[]> _clips = new(ReferenceEqualityComparer.Instance);

        public float[] Current = [];
        public float[] Previous = [];

        public static Binding Create(Animator animator)
        {
            var b = new Binding();
            var byPath = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var clip in animator._controller?.Clips ?? [])
            {
                var slots = new List<(int, Curve)>();
                foreach (var c in clip.Curves)
                {
                    // Clips that name the same path share one target. A missing child is
                    // remembered as -1, so it is warned about once per binding and its curves are
                    // skipped.
                    if (!byPath.TryGetValue(c.Path, out var index))
                    {
                        var t = c.Path.Length == 0 ? animator.Transform : animator.Transform.Find(c.Path);
                        if (t is null)
                        {
                            Log.Warning($"The animator on '{animator.GameObject.Name}' finds no child '{c.Path}' for the clip '{clip.Name}'.");
                            index = -1;
                        }
                        else
                        {
                            index = b._targets.Count;
                            b._targets.Add(new Target(t));
                        }
                        byPath[c.Path] = index;
                    }
                    if (index >= 0)
                    {
                        // Integer division groups the properties: 0-2, 3-5 and 6-8 give entries 0,
                        // 1 and 2, while colour gives 3 for 9-11 and 4 for 12.
                        b._targets[index].Animates[(int)c.Property / 3] = true;
                        // For example, property 4 of target 2 lands in slot 2 * 13 + 4 = 30.
                        slots.Add((index * Stride + (int)c.Property, c.Curve));
                    }
                }
                b._clips[clip] = [.. slots];
            }
            b.Current = new float[b._targets.Count * Stride];
            b.Previous = new float[b._targets.Count * Stride];
            return b;
        }

        public void Evaluate(AnimationClip? clip, float time, float[] pose)
        {
            for (var i = 0; i < pose.Length; i++)
            {
                // Fills every slot first, so a part this clip has no curve for does not keep a
                // value from an earlier evaluation.
                pose[i] = AnimationClip.Neutral((AnimatedProperty)(i % Stride));
            }
            // A clip given to a state after the binding was built is not found here and yields the
            // neutral pose until the binding is rebuilt.
            if (clip is null || !_clips.TryGetValue(clip, out var slots))
            {
                return;
            }
            // At 2.5 s a looping 2 s clip is read at 0.5 s, and a non-looping one holds its end at
            // 2 s.
            var t = clip.Length <= 0f ? 0f : clip.Loop ? time % clip.Length : MathF.Min(time, clip.Length);
            foreach (var (slot, curve) in slots)
            {
                pose[slot] = curve.Evaluate(t);
            }
        }

        public void Apply(float[] pose)
        {
            for (var i = 0; i < _targets.Count; i++)
            {
                var target = _targets[i];
                if (!target.Transform.IsAlive)
                {
                    continue;
                }
                var o = i * Stride;
                var tr = target.Transform;
                // Parts that no clip animates are left alone, so other code can move them freely.
                if (target.Animates[0])
                {
                    // Computed from the rest value, not the current one, so offsets do not add up
                    // from frame to frame.
                    tr.LocalPosition = target.RestPosition + new Vector3(pose[o], pose[o + 1], pose[o + 2]);
                }
                if (target.Animates[1])
                {
                    tr.LocalRotation = target.RestRotation * MathUtil.FromEulerDegrees(new Vector3(pose[o + 3], pose[o + 4], pose[o + 5]));
                }
                if (target.Animates[2])
                {
                    tr.LocalScale = target.RestScale * new Vector3(pose[o + 6], pose[o + 7], pose[o + 8]);
                }
                if ((target.Animates[3] || target.Animates[4]) && target.Renderer is { IsAlive: true } r)
                {
                    r.Material.BaseColor = target.RestColor * new Color(pose[o + 9], pose[o + 10], pose[o + 11], pose[o + 12]);
                }
            }
        }

        public void Restore()
        {
            foreach (var target in _targets)
            {
                if (!target.Transform.IsAlive)
                {
                    continue;
                }
                if (target.Animates[0])
                {
                    target.Transform.LocalPosition = target.RestPosition;
                }
                if (target.Animates[1])
                {
                    target.Transform.LocalRotation = target.RestRotation;
                }
                if (target.Animates[2])
                {
                    target.Transform.LocalScale = target.RestScale;
                }
                if ((target.Animates[3] || target.Animates[4]) && target.Renderer is { IsAlive: true } r && r.HasOwnMaterial)
                {
                    r.Material.BaseColor = target.RestColor;
                }
            }
        }

        /// <summary>
        /// Reads the rest pose once, at construction, so it must be created while the object is not
        /// displaced by a clip.
        /// </summary>
        private sealed class Target(Transform transform)
        {
            public Transform Transform { get; } = transform;
            public Vector3 RestPosition { get; } = transform.LocalPosition;
            public Quaternion RestRotation { get; } = transform.LocalRotation;
            public Vector3 RestScale { get; } = transform.LocalScale;
            public MeshRenderer? Renderer { get; } = transform.GameObject.GetComponent<MeshRenderer>();
            /// <summary>
            /// White when there is no renderer or material to read a colour from.
            /// </summary>
            public Color RestColor { get; } = transform.GameObject.GetComponent<MeshRenderer>()?.DrawMaterial?.BaseColor ?? Color.White;

            /// <summary>Position, rotation, scale, colour (two entries: the colour spans the last four properties).</summary>
            public bool[] Animates { get; } = new bool[5];
        }
    }
}

/// <summary>Where an animator stands in its current state.</summary>
public readonly record struct AnimatorStateInfo(int NameHash, float NormalizedTime, float Length, float Seconds)
{
    public bool IsName(string name) => NameHash == Animator.StringToHash(name);
}
