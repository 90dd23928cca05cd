using Tovel.Engine.Logging;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// One card of the side notification column: an icon and a short text. It opens when filled,
/// closes by itself after five seconds of real time (also while the game is paused), runs its
/// action on a left click and goes at once on a right click. The notification manager fills it,
/// gives it its payload and its removal handler, and lays the cards out.
/// </summary>
public class SideNotifDisplay : Behaviour, IPointerClickHandler
{
    /// <summary>Seconds a card stays before it closes by itself.</summary>
    public const float Lifetime = 5f;

    /// <summary>The card's rectangle (placed by the notification manager).</summary>
    public RectTransform? tr;

    /// <summary>The card's open and close clips, driven by the bool "open".</summary>
    public UIAnimator? anim;

    /// <summary>The notification icon.</summary>
    public Image? icon;

    /// <summary>The card's text.</summary>
    public BrixTextScript? description;

    /// <summary>The animator id of "open".</summary>
    public int openhash = Animator.StringToHash("open");

    /// <summary>Removal handler; the notification manager puts its own removal here.</summary>
    [NotCopied] public Action<SideNotifDisplay> onRemove = static _ => { };

    /// <summary>The click action, set by <see cref="Init"/>.</summary>
    [NotCopied] public Action onClick = static () => { };

    /// <summary>The notification's payload, saved with the game.</summary>
    [NotCopied] public SideNotifData? data;

    // The auto-close of the current notification, withdrawn when the card goes, so that a late
    // firing can never close the card after it was reused for a newer notification.
    [NotCopied] private Timer? _closeTimer;
    [NotCopied] private bool _closing;
    [NotCopied] private bool _listening;

    /// <summary>True between the close asked by the timer (or code) and the end of the close clip.</summary>
    public bool isClosing => _closing;

    /// <summary>The pending auto-close, if any.</summary>
    public Timer? closeTimer => _closeTimer;

    /// <summary>Fills and shows the card: a text key (or a finished text), the click action, the icon and the placeholder values.</summary>
    public void Init(string desc, Action? clickAction, Sprite? notifIcon, string[]? variables)
    {
        if (icon is not null)
        {
            icon.OverrideSprite = notifIcon;
            icon.Enabled = notifIcon is not null;
        }
        if (description is not null)
        {
            // A pooled card keeps the values of its last notification otherwise.
            description.names = [];
            description.SetKeyOrContent(desc);
            if (variables is not null)
            {
                for (var i = 0; i < variables.Length; i++)
                {
                    description.SetName(i, variables[i] ?? string.Empty);
                }
            }
        }
        onClick = clickAction ?? (static () => { });
        SetState(true);
        StopTimer();
        _closeTimer = TimerManager.NewTimer(Lifetime, Expire, false, false);
    }

    /// <summary>Opens or closes the card; a closed card is handed to its removal handler once the close clip has played.</summary>
    public void SetState(bool open)
    {
        if (open)
        {
            TooltipScript.openTooltip(GameObject, nameof(LangKeys.TOOLTIP_NOTIF));
        }
        else
        {
            TooltipScript.close(GameObject);
        }
        Listen();
        anim?.SetBool(openhash, open);
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
        _closing = !open;
        // Without a close clip that plays, there is nothing to wait for.
        if (!open && (anim is not { IsActiveAndEnabled: true, CloseClip: not null } a || a.Playing != UIAnimatorClip.Close))
        {
            Remove();
        }
    }

    /// <summary>A left click runs the action and removes the card; a right click only removes it.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        switch (e.Button)
        {
            case MouseButton.Left:
                try
                {
                    onClick();
                }
                catch (Exception ex)
                {
                    Log.Error(ex, "[NOTIF] A notification's click action failed");
                }
                Remove();
                break;
            case MouseButton.Right:
                Remove();
                break;
        }
    }

    /// <summary>Withdraws the pending auto-close.</summary>
    public void StopTimer()
    {
        if (_closeTimer is not null)
        {
            TimerManager.RemoveTimer(_closeTimer);
            _closeTimer = null;
        }
    }

    protected override void OnAwake() => Listen();

    protected override void OnDestroy()
    {
        StopTimer();
        if (anim is not null && _listening)
        {
            anim.ClipEnded -= OnClipEnded;
        }
    }

    private void Listen()
    {
        if (!_listening && anim is not null)
        {
            anim.ClipEnded += OnClipEnded;
            _listening = true;
        }
    }

    private void Expire()
    {
        _closeTimer = null;
        SetState(false);
    }

    private void OnClipEnded(UIAnimator animator, UIAnimatorClip clip)
    {
        if (clip == UIAnimatorClip.Close && _closing)
        {
            Remove();
        }
    }

    private void Remove()
    {
        _closing = false;
        StopTimer();
        TooltipScript.close(GameObject);
        onRemove(this);
    }
}
