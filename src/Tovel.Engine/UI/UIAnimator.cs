using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.UI;

/// <summary>Which of a <see cref="UIAnimator"/>'s clips.</summary>
public enum UIAnimatorClip
{
    None,
    Open,
    Close,
}

/// <summary>
/// Opens and closes a window: one bool parameter ("open" unless renamed) picks the open clip or
/// the close clip, which move the rectangle's anchored position, scale and alpha (through a
/// canvas group, added when the object has none). Plays on the unscaled clock, so windows animate
/// while the game is paused.
/// </summary>
/// <remarks>
/// <para>Setting the parameter to the value it has does nothing. Setting the other value starts the
/// other clip: when the first clip is still playing, the new one starts from the pose reached so far
/// (the gap to its first keys fades out over its length, so it still ends on its last keys);
/// after the first clip ended, the new one plays as authored. A property the playing clip has no
/// curve for keeps its value.</para>
/// <para><see cref="ClipEnded"/> is raised once when a clip plays to its end; a clip cut short by
/// the other one or by hiding the object raises nothing.</para>
/// <para>The parameter may be set while the object is hidden and is kept while it is hidden. When
/// the object is shown, it goes back to the initial pose (the open clip's first keys, the rest pose
/// for what that clip does not move) and, when the parameter is true, the open clip plays from its
/// start.</para>
/// <para>The rest pose follows the rectangle: a position, scale or alpha set by other code (a
/// layout, a window manager) becomes the new rest value the clips move around.</para>
/// <para>Steps in the after-frame hook, so a parameter set by input or frame code plays that
/// frame's time before the frame is drawn, and the layout pass that follows sees the new pose.</para>
/// </remarks>
public sealed class UIAnimator : Behaviour
{
    private string _parameterName = "open";
    private int _parameterHash = Animator.StringToHash("open");
    private bool _open;

    [NotCopied] private CanvasGroup? _group;
    [NotCopied] private UIAnimatorClip _playing;
    [NotCopied] private float _time;
    [NotCopied] private bool _resetPending = true;
    [NotCopied] private bool _bound;
    [NotCopied] private readonly float[] _pose = [0f, 0f, 1f, 1f];
    [NotCopied] private readonly float[] _startGap = new float[UIAnimationClip.PropertyCount];
    [NotCopied] private Vector2 _restPosition;
    [NotCopied] private Vector2 _restScale;
    [NotCopied] private float _restAlpha;
    [NotCopied] private Vector2 _writtenPosition;
    [NotCopied] private Vector2 _writtenScale;
    [NotCopied] private float _writtenAlpha;

    /// <summary>The clip played when the parameter becomes true.</summary>
    public UIAnimationClip? OpenClip { get; set; }

    /// <summary>The clip played when the parameter becomes false.</summary>
    public UIAnimationClip? CloseClip { get; set; }

    /// <summary>The name of the bool parameter that opens the window.</summary>
    public string ParameterName
    {
        get => _parameterName;
        set
        {
            _parameterName = value;
            _parameterHash = Animator.StringToHash(value);
        }
    }

    /// <summary>The identifier of <see cref="ParameterName"/> (the same hash as the world animator's).</summary>
    public int ParameterHash => _parameterHash;

    /// <summary>Raised once when a clip has played to its end, with the clip that ended.</summary>
    public event Action<UIAnimator, UIAnimatorClip>? ClipEnded;

    /// <summary>The clip playing now, or <see cref="UIAnimatorClip.None"/> when neither is.</summary>
    public UIAnimatorClip Playing => _playing;

    public bool IsPlaying => _playing != UIAnimatorClip.None;

    /// <summary>Seconds played of the current clip.</summary>
    public float ClipTime => _time;

    /// <summary>The share of the current clip played (0 to 1; 1 when nothing plays).</summary>
    public float NormalizedTime
    {
        get
        {
            var length = ClipOf(_playing)?.Length ?? 0f;
            return _playing == UIAnimatorClip.None || length <= 0f ? 1f : Math.Clamp(_time / length, 0f, 1f);
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    public void SetBool(string name, bool value) => SetBool(Animator.StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        if (id != _parameterHash)
        {
            Log.Warning($"The UI animator on '{GameObject.Name}' has no parameter {id.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
            return;
        }
        if (value == _open)
        {
            return;
        }
        _open = value;
        if (IsActiveAndEnabled)
        {
            ApplyPendingReset();
            Begin(value ? UIAnimatorClip.Open : UIAnimatorClip.Close);
        }
    }

    public bool GetBool(string name) => GetBool(Animator.StringToHash(name));

    public bool GetBool(int id) => id == _parameterHash && _open;

    /// <summary>Puts the window in its initial pose now and stops any clip (the parameter stays).</summary>
    public void ResetPose()
    {
        _resetPending = false;
        _playing = UIAnimatorClip.None;
        _time = 0f;
        for (var p = 0; p < UIAnimationClip.PropertyCount; p++)
        {
            _pose[p] = OpenClip?.GetCurve((UIAnimatedProperty)p) is { } c ? c.Evaluate(0f) : UIAnimationClip.Neutral(p);
        }
        Write(all: true, OpenClip);
    }

    protected override void OnAwake()
    {
        _group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    protected override void OnEnable()
    {
        // Applied at the first step or parameter change, once whoever showed the window has placed it.
        _resetPending = true;
        _playing = UIAnimatorClip.None;
    }

    protected override void OnDisable()
    {
        _playing = UIAnimatorClip.None;
    }

    protected override void OnAfterFrame() => Step(MathF.Min(Loop.Time.UnscaledDelta, Loop.Time.MaximumDelta));

    internal void Step(float dt)
    {
        ApplyPendingReset();
        if (_playing == UIAnimatorClip.None)
        {
            return;
        }
        var clip = ClipOf(_playing);
        var length = clip?.Length ?? 0f;
        _time = MathF.Min(_time + dt, length);
        Evaluate(clip, _time, length);
        Write(all: false, clip);
        if (_time >= length)
        {
            var ended = _playing;
            _playing = UIAnimatorClip.None;
            ClipEnded?.Invoke(this, ended);
        }
    }

    private void ApplyPendingReset()
    {
        if (!_resetPending)
        {
            return;
        }
        ResetPose();
        if (_open)
        {
            Begin(UIAnimatorClip.Open);
        }
    }

    private UIAnimationClip? ClipOf(UIAnimatorClip which) => which switch
    {
        UIAnimatorClip.Open => OpenClip,
        UIAnimatorClip.Close => CloseClip,
        _ => null,
    };

    private void Begin(UIAnimatorClip which)
    {
        var clip = ClipOf(which);
        var interrupted = _playing != UIAnimatorClip.None;
        for (var p = 0; p < UIAnimationClip.PropertyCount; p++)
        {
            var c = clip?.GetCurve((UIAnimatedProperty)p);
            _startGap[p] = interrupted && c is not null ? _pose[p] - c.Evaluate(0f) : 0f;
        }
        _playing = which;
        _time = 0f;
        Evaluate(clip, 0f, clip?.Length ?? 0f);
        Write(all: false, clip);
    }

    private void Evaluate(UIAnimationClip? clip, float time, float length)
    {
        if (clip is null)
        {
            return;
        }
        var fade = length > 0f ? 1f - time / length : 0f;
        for (var p = 0; p < UIAnimationClip.PropertyCount; p++)
        {
            if (clip.GetCurve((UIAnimatedProperty)p) is { } c)
            {
                _pose[p] = c.Evaluate(time) + _startGap[p] * fade;
            }
        }
    }

    /// <summary>Writes the pose to the rectangle and group: every property, or those the clip moves.</summary>
    private void Write(bool all, UIAnimationClip? clip)
    {
        if (!IsAlive || Transform is not RectTransform rt)
        {
            return;
        }
        CatchUpRest(rt);
        bool Moves(UIAnimatedProperty p) => all || clip?.GetCurve(p) is not null;
        if (Moves(UIAnimatedProperty.PositionX) || Moves(UIAnimatedProperty.PositionY))
        {
            rt.AnchoredPosition = _restPosition + new Vector2(_pose[0], _pose[1]);
            _writtenPosition = rt.AnchoredPosition;
        }
        if (Moves(UIAnimatedProperty.Scale))
        {
            var s = rt.LocalScale;
            rt.LocalScale = new Vector3(_restScale.X * _pose[2], _restScale.Y * _pose[2], s.Z);
            _writtenScale = new Vector2(rt.LocalScale.X, rt.LocalScale.Y);
        }
        if (Moves(UIAnimatedProperty.Alpha) && _group is { IsAlive: true } g)
        {
            g.Alpha = _restAlpha * _pose[3];
            _writtenAlpha = g.Alpha;
        }
    }

    /// <summary>Takes a value changed by other code since the last write as the new rest value.</summary>
    private void CatchUpRest(RectTransform rt)
    {
        var scale = new Vector2(rt.LocalScale.X, rt.LocalScale.Y);
        var alpha = _group is { IsAlive: true } g ? g.Alpha : 1f;
        if (!_bound)
        {
            _bound = true;
            _restPosition = rt.AnchoredPosition;
            _restScale = scale;
            _restAlpha = alpha;
            _writtenPosition = _restPosition;
            _writtenScale = scale;
            _writtenAlpha = alpha;
            return;
        }
        if (rt.AnchoredPosition != _writtenPosition)
        {
            _restPosition = rt.AnchoredPosition;
        }
        if (scale != _writtenScale)
        {
            _restScale = scale;
        }
        if (alpha != _writtenAlpha)
        {
            _restAlpha = alpha;
        }
    }
}
