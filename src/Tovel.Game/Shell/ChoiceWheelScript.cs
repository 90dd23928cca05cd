using Tovel.Effects;
using Tovel.Engine.Input;
using Tovel.Engine.UI;
using Tovel.Flow;

namespace Tovel.Shell;

/// <summary>
/// The menu of actions that pops up at the pointer when the player targets something on the map:
/// a pupil's orders on a cell, an encounter's or a remain's choices, the sub-choices of a
/// knowledge. It shows the entries it is given, one per slot, in their order, refused ones with
/// their reason as the tooltip; after an entry's action it reselects the relevant unit and closes,
/// unless a pop-up has taken over. A refused entry never runs its action: its slot is a universal
/// button, which refuses the click and shows the reason instead, so nothing of the game changes.
/// </summary>
public class ChoiceWheelScript : Behaviour
{
    /// <summary>The scene object whose presence, active, keeps the wheel open after an action.</summary>
    public const string PopupCanvasName = "PopupCanvas";

    /// <summary>Campaign restriction flags of the wheel's eight actions; null outside a campaign. Read by the rules that build a unit's entries.</summary>
    public static bool[]? blockedActions;

    /// <summary>The wheel's parent in the scene, remembered when the wheel wakes.</summary>
    private static Transform? _originalParent;

    private static ChoiceWheelScript? _instance;

    /// <summary>The wheel's own rectangle; its anchored position is set on opening.</summary>
    public RectTransform? tr;

    /// <summary>The slots, placed by the scene; their number is the most entries the wheel shows.</summary>
    public DynamicButtonScript[] buttons = [];

    private bool _isVisible;

    /// <summary>The wheel of the running interface (a destroyed one counts as none).</summary>
    public static ChoiceWheelScript? Instance => _instance is { IsAlive: true } w ? w : null;

    /// <summary>True between an opening and the next closing.</summary>
    public bool IsVisible => _isVisible;

    /// <summary>The parent the wheel goes back under when it closes.</summary>
    public static Transform? OriginalParent => _originalParent;

    /// <summary>Opens the running game's wheel with these entries; nothing without a running game.</summary>
    public static void StaticOpen(UActionInfo[] actions)
    {
        if (GameManager.currentGame is not null)
        {
            Instance?.Open(actions);
        }
    }

    /// <summary>Opens the running game's wheel under another parent (a window with its own canvas).</summary>
    public static void StaticOpen(UActionInfo[] actions, Transform parent)
    {
        if (GameManager.currentGame is not null)
        {
            Instance?.Open(actions, parent);
        }
    }

    /// <summary>Closes the running game's wheel; nothing without a running game.</summary>
    public static void StaticClose()
    {
        if (GameManager.currentGame is not null)
        {
            Instance?.Close();
        }
    }

    // A window that takes the wheel closes it whoever runs the game.
    private static void CloseForWindow() => Instance?.Close();

    protected override void OnAwake()
    {
        tr ??= Transform as RectTransform;
        _instance = this;
        _originalParent = Transform.Parent;
        ModalStack.onWheelClose = (ModalStack.onWheelClose - CloseForWindow) + CloseForWindow;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        ModalStack.onWheelClose = (ModalStack.onWheelClose - CloseForWindow) ?? (static () => { });
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            _originalParent = null;
        }
    }

    /// <summary>Moves the wheel under <paramref name="parent"/> (keeping its place on screen), then opens it there.</summary>
    public void Open(UActionInfo[] actions, Transform parent)
    {
        Transform.SetParent(parent, true);
        Open(actions);
    }

    /// <summary>
    /// Opens at the pointer with one entry per slot (entries beyond the slots are not shown), the
    /// focus on the first slot for the keyboard and gamepad. Opening while open moves the wheel and
    /// replaces every slot. Nothing opens while a window holds the wheel.
    /// </summary>
    public void Open(UActionInfo[] actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        if (!ModalStack.WheelAllowed)
        {
            return;
        }
        var scale = Transform.Parent?.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        if (scale <= 0f)
        {
            scale = 1f;
        }
        tr ??= Transform as RectTransform;
        if (tr is not null)
        {
            tr.AnchoredPosition = InputState.MousePosition / scale;
        }
        GameObject.SetActive(true);
        for (var j = 0; j < buttons.Length; j++)
        {
            if (j >= actions.Length)
            {
                buttons[j].Hide();
                continue;
            }
            var entry = actions[j];
            var own = entry.action;
            entry.action = () =>
            {
                own?.Invoke();
                AfterAction();
            };
            buttons[j].Set(entry);
            // A refused entry reads as one; its click still shows the reason.
            buttons[j].SetIconAlpha(entry.available ? 1f : 0.45f);
        }
        var shown = Math.Min(actions.Length, buttons.Length);
        ConsoleUtils.SetHorizontalNavigation(buttons, shown);
        EventSystem.SetSelected(buttons.Length > 0 ? buttons[0].GameObject : null);
        UI_SoundPlayer.PlaySound(UISound.radialOpen);
        _isVisible = true;
    }

    /// <summary>After a chosen entry's own action: the relevant unit is selected, and the wheel closes unless a pop-up is up.</summary>
    private void AfterAction()
    {
        SelectionManager.SelectRelevantUnit();
        if (!PopupCanvasShown())
        {
            Close();
        }
    }

    /// <summary>Whether an active object named <see cref="PopupCanvasName"/> is in the loaded scenes.</summary>
    public static bool PopupCanvasShown()
    {
        foreach (var t in SceneObjects.FindAll<Transform>())
        {
            if (t.GameObject.Name == PopupCanvasName && t.GameObject.ActiveInHierarchy)
            {
                return true;
            }
        }
        return false;
    }

    private void Close()
    {
        if (!_isVisible)
        {
            return;
        }
        if (ReferenceEquals(EventSystem.CurrentSelected?.Transform.Parent, Transform))
        {
            EventSystem.SetSelected(null);
        }
        GameObject.SetActive(false);
        foreach (var b in buttons)
        {
            b.Hide();
        }
        if (_originalParent is { IsAlive: true } home && !ReferenceEquals(Transform.Parent, home))
        {
            Transform.SetParent(home, true);
        }
        _isVisible = false;
    }

    /// <summary>The process-start state: no wheel, no restriction.</summary>
    internal static void Reset()
    {
        blockedActions = null;
        _originalParent = null;
        _instance = null;
    }

}
