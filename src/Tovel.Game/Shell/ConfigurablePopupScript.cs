using System.Numerics;
using Tovel.Effects;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// The one modal message box of the game: a title, a text and a row of buttons, each running its
/// own action after the box has closed. It lives for the whole process, kept across scene changes,
/// and nobody holds it: it opens only when <see cref="openPopup"/> or <see cref="openMessage"/> is
/// raised. While it is shown the game and the map camera are paused through the modal stack; the
/// world input gate and the selection are left alone.
/// Every opening places its buttons from the centre afresh and hides the slots it does not use,
/// so a reopened box never shows a button of the box before it.
/// </summary>
public class ConfigurablePopupScript : Behaviour
{
    /// <summary>Opens the pop-up with a title, a text (each a language key or a finished text) and one button per record.</summary>
    public static Action<string, string, UActionInfo[]> openPopup = OpenTheOne;

    /// <summary>Opens the pop-up with a title, a text and a single OK that only closes it.</summary>
    public static Action<string, string> openMessage = OpenTheOne;

    /// <summary>Every pop-up opened since the process started, in order (the developer commands and tests read it).</summary>
    public static List<Shown> shown = [];

    private static ConfigurablePopupScript? _instance;

    /// <summary>One opening as it was asked for; the records are the caller's own, never changed.</summary>
    public sealed record Shown(string title, string text, UActionInfo[] buttons)
    {
        /// <summary>The buttons' label keys, in order.</summary>
        public IEnumerable<string> ButtonKeys => buttons.Select(static b => b.nameKey);
    }

    /// <summary>The title line.</summary>
    public ImagedTextScript? title;

    /// <summary>The message.</summary>
    public ImagedTextScript? text;

    /// <summary>The button slots on one row; their number is the most buttons a pop-up can show.</summary>
    public DynamicButtonScript[] buttons = [];

    /// <summary>Half the spacing between two neighbouring buttons.</summary>
    public float halfButtonWidth;

    [NotCopied] private Shown? _current;

    /// <summary>The process's pop-up, or null before the first is made.</summary>
    public static ConfigurablePopupScript? Instance => _instance is { IsAlive: true } p ? p : null;

    /// <summary>The pop-up shown now, or null.</summary>
    public static Shown? current => Instance is { IsShown: true } p ? p._current : null;

    /// <summary>Whether the box is on screen.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>
    /// The process's pop-up, on its own canvas kept across scene loads; made (hidden) unless one is alive.
    /// </summary>
    public static ConfigurablePopupScript Ensure() => Instance ?? Tovel.Scenes.PopupWidgets.Build();

    /// <summary>
    /// Presses the shown button labelled <paramref name="nameKey"/> as the player would click it:
    /// the pop-up closes, then the button's action runs. False when no shown button has that label.
    /// </summary>
    public static bool Press(string nameKey)
    {
        if (Instance is not { IsShown: true } popup || popup._current is not { } open)
        {
            return false;
        }
        var n = Math.Min(open.buttons.Length, popup.buttons.Length);
        for (var i = 0; i < n; i++)
        {
            if (open.buttons[i].nameKey == nameKey && popup.buttons[i] is { } slot && slot.GameObject.ActiveInHierarchy)
            {
                slot.Click();
                return true;
            }
        }
        return false;
    }

    /// <summary>Opens with one "GENERIC_OK" button that only closes the pop-up.</summary>
    public void Open(string titleKey, string content) => Open(titleKey, content, [Ok()]);

    /// <summary>
    /// Opens with one button per record, centred on the row. A pop-up given no button gets an OK,
    /// so it can always be closed; records beyond the slots are not shown.
    /// </summary>
    public void Open(string titleKey, string content, UActionInfo[] actions)
    {
        actions = actions is { Length: > 0 } ? actions : [Ok()];
        _current = new Shown(titleKey, content, actions);
        shown.Add(_current);
        ModalStack.Open(this, ModalClaim.popup);
        ChoiceWheelScript.StaticClose();
        UI_SoundPlayer.PlaySound(UISound.windowIn);
        title?.SetTextOrKey(titleKey);
        text?.SetTextOrKey(content);
        GameObject.SetActive(true);
        var n = Math.Min(actions.Length, buttons.Length);
        var (width, half) = RowFit(n);
        for (var i = 0; i < buttons.Length; i++)
        {
            var slot = buttons[i];
            if (slot is null)
            {
                continue;
            }
            if (i >= n)
            {
                slot.Hide();
                continue;
            }
            var record = actions[i];
            var own = record.action;
            // A record's tint colours its own background picture; a record without one keeps the slot's look.
            // The box closes first, so the action finds the game running again and may open another pop-up.
            slot.Set(() =>
            {
                Close();
                own?.Invoke();
            }, record.nameKey, ShellSprites.Find(record.icon), record.available, record.descKey, false, ShellSprites.Find(record.bg), record.bg is null ? null : record.bgColor, true, null);
            var at = slot.RectTransform.AnchoredPosition;
            slot.RectTransform.SizeDelta = slot.RectTransform.SizeDelta with { X = width };
            slot.RectTransform.AnchoredPosition = new Vector2(((2 * i) + 1 - n) * half, at.Y);
        }
        ConsoleUtils.SetHorizontalNavigation(buttons, n);
        if (n > 0 && buttons[0] is { } first)
        {
            EventSystem.SetSelected(first.GameObject);
        }
    }

    /// <summary>Closes the box and gives back the pause and the camera; nothing when it is not shown.</summary>
    public void Close()
    {
        if (!ModalStack.Close(this))
        {
            Hide();
            return;
        }
        UI_SoundPlayer.PlaySound(UISound.windowOut);
        Hide();
    }

    /// <summary>Hides the box without the closing effects: the slots back at the centre, hidden, the text emptied.</summary>
    public void Hide()
    {
        _current = null;
        GameObject.SetActive(false);
        text?.SetTextOrKey(string.Empty);
        foreach (var slot in buttons)
        {
            if (slot is null)
            {
                continue;
            }
            slot.RectTransform.AnchoredPosition = slot.RectTransform.AnchoredPosition with { X = 0f };
            slot.Hide();
        }
    }

    /// <summary>
    /// The width of each of n buttons and half the spacing of two: the slots' own width while the
    /// row fits in <see cref="rowWidth"/>, else narrower buttons with the same gap, so the row never
    /// runs past the box.
    /// </summary>
    public (float Width, float Half) RowFit(int n)
    {
        if (_slotWidth <= 0f)
        {
            _slotWidth = buttons.Length > 0 && buttons[0] is { } b ? b.RectTransform.SizeDelta.X : 0f;
        }
        var gap = 2f * (halfButtonWidth - (_slotWidth * 0.5f));
        var width = _slotWidth;
        if (n > 0 && rowWidth > 0f && (n * width) + ((n - 1) * gap) > rowWidth)
        {
            width = (rowWidth - ((n - 1) * gap)) / n;
        }
        return (width, (width + gap) * 0.5f);
    }

    /// <summary>The width the row of buttons may take inside the box; 0 sets no limit.</summary>
    public float rowWidth;

    // The slots' width as built, taken before the first opening narrows any; every opening starts from it.
    private float _slotWidth;

    /// <summary>Half the spacing of two buttons: half a button and 20 units of gap.</summary>
    public static float HalfSpacing(DynamicButtonScript[] slots) => slots.Length > 0 && slots[0] is { } b ? (b.RectTransform.SizeDelta.X * 0.5f) + 20f : 0f;

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        _instance = this;
        GameObject.DontDestroyOnLoad();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        ModalStack.Close(this);
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private static UActionInfo Ok() => new() { nameKey = nameof(LangKeys.GENERIC_OK) };

    private static void OpenTheOne(string titleKey, string content, UActionInfo[] actions) => Ensure().Open(titleKey, content, actions);

    private static void OpenTheOne(string titleKey, string content) => Ensure().Open(titleKey, content);

    /// <summary>No pop-up, the handlers and the record back as at process start (the engine's reset destroys the object).</summary>
    internal static void Reset()
    {
        openPopup = OpenTheOne;
        openMessage = OpenTheOne;
        shown = [];
        _instance = null;
    }
}
