using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// The credits' scroll view: shown, it starts at the top and scrolls down by itself at a steady
/// speed, once its leading spacer has collapsed; the player may drag it, and it goes on by
/// itself two seconds after the last release. At the bottom it stays.
/// </summary>
public class CreditViewScroll : Behaviour
{
    /// <summary>None does nothing, Auto scrolls by itself, User follows the player's drag.</summary>
    public enum ScrollType
    {
        None = 0,
        Auto = 1,
        User = 2,
    }

    public ScrollRect? _scrollRect;

    /// <summary>Canvas units per second, for the scrolling and for the spacer's collapse.</summary>
    public float _scrollSpeed = 60f;

    /// <summary>Seconds after a drag before the scrolling resumes.</summary>
    public float _autoStartScrollDelay = 2f;

    /// <summary>The spacer collapses while the position is at least this.</summary>
    public float _removeEmptySpaceThreshold = 0.2f;

    public CreditViewScrollItem? _emptySpaceItem;

    [NotCopied] public ScrollType _scrollType;

    /// <summary>The last position the scrolling computed.</summary>
    [NotCopied] public float _scrollValue;

    [NotCopied] private Routine? _autoScrollCoroutine;
    [NotCopied] private bool _subscribed;
    [NotCopied] private bool _topPending;

    /// <summary>Back to the top, scrolling stopped.</summary>
    public void ResetScroll()
    {
        if (_scrollRect is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)_scrollRect.Transform);
            _scrollRect.VerticalNormalizedPosition = 1f;
        }
        _scrollType = ScrollType.None;
    }

    /// <summary>Auto after <paramref name="seconds"/> (at once for 0 or less); a pending start is dropped.</summary>
    public void StartAutoScrollAfterDelay(float seconds)
    {
        StopPending();
        if (seconds <= 0f)
        {
            _scrollType = ScrollType.Auto;
            return;
        }
        _autoScrollCoroutine = StartRoutine(AutoAfter(seconds));
    }

    /// <summary>The player took the list: it follows the drag, and a pending start is dropped.</summary>
    public void BeginDrag(PointerEventData e)
    {
        _scrollType = ScrollType.User;
        StopPending();
    }

    /// <summary>The player let go: the scrolling resumes after the delay.</summary>
    public void EndDrag(PointerEventData e) => StartAutoScrollAfterDelay(_autoStartScrollDelay);

    protected override void OnAwake()
    {
        if (_scrollRect is not null && !_subscribed)
        {
            _subscribed = true;
            _scrollRect.OnBeginDragEvent.AddListener(BeginDrag);
            _scrollRect.OnEndDragEvent.AddListener(EndDrag);
        }
    }

    protected override void OnEnable()
    {
        ResetScroll();
        StartAutoScrollAfterDelay(0f);
        // The rows below may wake after this view on a first showing: the top is taken again once they are laid out.
        _topPending = true;
    }

    protected override void OnDisable()
    {
        StopPending();
        ResetScroll();
    }

    protected override void OnFrame()
    {
        if (_scrollType == ScrollType.None || _scrollRect is null)
        {
            return;
        }
        if (_topPending)
        {
            _topPending = false;
            LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)_scrollRect.Transform);
            _scrollRect.VerticalNormalizedPosition = 1f;
        }
        var spacer = _emptySpaceItem is { IsAlive: true } s ? s : null;
        if (spacer is { IsShrinking: false } && _scrollType == ScrollType.Auto && _scrollRect.Content is { } content)
        {
            var height = content.Rect.Height;
            if (height > 0f)
            {
                var p = _scrollRect.VerticalNormalizedPosition - (_scrollSpeed * Time.Delta / height);
                _scrollValue = p;
                _scrollRect.VerticalNormalizedPosition = Math.Clamp(p, 0f, 1f);
            }
        }
        if (spacer is not null && _scrollRect.VerticalNormalizedPosition >= _removeEmptySpaceThreshold)
        {
            spacer.ShrinkItem(_scrollSpeed);
        }
    }

    private void StopPending()
    {
        if (_autoScrollCoroutine is not null)
        {
            StopRoutine(_autoScrollCoroutine);
            _autoScrollCoroutine = null;
        }
    }

    private IEnumerator<object?> AutoAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        _autoScrollCoroutine = null;
        _scrollType = ScrollType.Auto;
    }
}
