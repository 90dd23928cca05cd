/*
 * Keeps a chosen index into a list of options and builds the pop-up list for it out of plain game
 * objects each time it opens. Show places a full-canvas blocker and a column of toggles under the
 * nearest canvas, not under the dropdown itself. A toggle change goes through Pick, which sets the
 * value, closes the list and selects the dropdown again. Hide tears both objects down and is
 * shared by cancel, the blocker's click, Pick and disabling. The list is a snapshot: options
 * changed while it is open appear only the next time it opens.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;

namespace Tovel.Engine.UI;

/// <summary>One entry of a dropdown.</summary>
public sealed class OptionData
{
    public OptionData(string text = "", Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    /// <summary>
    /// Changing an entry already in a dropdown does not update the caption; call RefreshShownValue
    /// afterwards.
    /// </summary>
    public string Text { get; set; }
    public Sprite? Image { get; set; }
}

/// <summary>
/// A choice among options: the caption shows the chosen one; clicking or submitting opens a list
/// of the options below the dropdown (a column of toggles); picking one sets <see cref="Value"/>,
/// whose change listeners run also when it is set from code. Cancel or a click outside closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    private int _value;
    [NotCopied] private GameObject? _list;
    [NotCopied] private GameObject? _blocker;

    /// <summary>
    /// Open to direct edits, but those neither refresh the caption nor clamp the chosen index, so
    /// call RefreshShownValue after them.
    /// </summary>
    public List<OptionData> Options { get; } = [];

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Shows the chosen option's image.</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>The height of one entry of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 40f;

    public int ItemFontSize { get; set; } = 24;

    /// <summary>The entries of the open list (for scripted picks), in option order.</summary>
    public IReadOnlyList<Toggle> Items => _items;

    /// <summary>
    /// Filled by Show and emptied by Hide, so it has entries only while the list is open. Callers
    /// holding Items see the same list change.
    /// </summary>
    private readonly List<Toggle> _items = [];

    public bool IsExpanded => _list is { IsAlive: true };

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>
    /// Clamps to the options before comparing, so with three options a 7 becomes 2, and nothing
    /// runs if 2 was already chosen. The caption is refreshed before the listeners run, so they see
    /// the new state.
    /// </summary>
    private void Set(int value, bool notify)
    {
        // With no options the upper bound would be -1, below the lower one, and Math.Clamp would
        // throw.
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (v == _value)
        {
            return;
        }
        _value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
        {
            Options.Add(new OptionData(t));
        }
        // The index stays as it was, but an option may now exist at it, as when the first one is
        // added to an empty dropdown at index 0.
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>
    /// Goes back to index 0 without running the change listeners, unlike setting Value.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption again (after the options changed).</summary>
    public void RefreshShownValue()
    {
        // The index can lie past the end after options were removed directly; the caption is then
        // emptied instead of the lookup throwing.
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText is not null)
        {
            CaptionText.Content = option?.Text ?? "";
        }
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Image;
            // Disabled without an image, because an Image with no sprite would draw a plain
            // coloured rectangle.
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == MouseButton.Left)
        {
            Show();
        }
    }

    public virtual void OnSubmit(BaseEventData e) => Show();

    public virtual void OnCancel(BaseEventData e) => Hide();

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        // A second call while the list is open must stop here, or it would overwrite the fields
        // and leave the first list and blocker with nothing to close them.
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded)
        {
            return;
        }
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return;
        }
        // A transparent blocker over the whole canvas closes the list when clicked outside it.
        _blocker = new GameObject("Dropdown Blocker", new RectTransform());
        var brt = (RectTransform)_blocker.Transform;
        brt.SetParent(canvas.Transform, false);
        brt.Stretch();
        brt.LocalScale = Vector3.One;
        var blockerImage = _blocker.AddComponent<Image>();
        blockerImage.Color = Color.Clear;
        var blockerButton = _blocker.AddComponent<Button>();
        blockerButton.Transition = Transition.None;
        blockerButton.Navigation.Mode = NavigationMode.None;
        blockerButton.OnClick.AddListener(Hide);

        _list = new GameObject("Dropdown List", new RectTransform());
        var lrt = (RectTransform)_list.Transform;
        lrt.SetParent(canvas.Transform, false);
        lrt.LocalScale = Vector3.One;
        var own = RectTransform;
        Span<Vector3> corners = stackalloc Vector3[4];
        own.GetWorldCorners(corners);
        // The list's top left corner (its pivot) goes to the dropdown's bottom left corner,
        // converted from world to canvas units, so it hangs downwards. Five options at the default
        // item height make it 200 units tall.
        var bottomLeft = canvas.RectTransform.InverseTransformPoint(corners[0]);
        var width = own.Rect.Width;
        var height = ItemHeight * Options.Count;
        lrt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 1f), new Vector2(bottomLeft.X, bottomLeft.Y), new Vector2(width, height));
        _list.AddComponent<Image>().Color = new Color(0.12f, 0.12f, 0.14f, 0.96f);
        var column = _list.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        var group = _list.AddComponent<ToggleGroup>();
        // Lets the entry that is already on be switched off, so clicking the current choice still
        // raises a change and closes the list.
        group.AllowSwitchOff = true;
        _items.Clear();
        for (var i = 0; i < Options.Count; i++)
        {
            var item = new GameObject("Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new RectTransform());
            var irt = (RectTransform)item.Transform;
            irt.SetParent(lrt, false);
            irt.SizeDelta = new Vector2(width, ItemHeight);
            item.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            var bg = item.AddComponent<Image>();
            bg.Color = i == _value ? new Color(0.3f, 0.35f, 0.45f) : new Color(0.18f, 0.18f, 0.2f);
            var label = new GameObject("Label", new RectTransform());
            var labelRt = (RectTransform)label.Transform;
            labelRt.SetParent(irt, false);
            labelRt.Stretch(10f, 0f, 10f, 0f);
            var text = label.AddComponent<Text>();
            text.FontSize = ItemFontSize;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Content = Options[i].Text;
            var toggle = item.AddComponent<Toggle>();
            toggle.TargetGraphic = bg;
            // Set without notifying, so that marking the current choice does not count as a pick.
            toggle.SetIsOnWithoutNotify(i == _value);
            toggle.Group = group;
            // The lambda needs its own copy: the loop variable is shared, and with three options
            // every toggle would otherwise pass 3.
            var index = i;
            toggle.OnValueChanged.AddListener(_ => Pick(index));
            _items.Add(toggle);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(lrt);
        if (_items.Count > 0)
        {
            // Clamped because the chosen index may be past the end if options were removed
            // directly.
            EventSystem.SetSelected(_items[Math.Clamp(_value, 0, _items.Count - 1)].GameObject);
        }
    }

    /// <summary>
    /// Runs on any change of a toggle, on or off. The value is set first, so its listeners run
    /// while the list is still open; the selection then returns from the list entry to the
    /// dropdown.
    /// </summary>
    private void Pick(int index)
    {
        Value = index;
        Hide();
        Select();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // Each object is checked by itself, so calling this with the list closed, or again from a
        // listener, does nothing. Deactivating as well as destroying makes the object inactive by
        // the time this returns.
        if (_list is not null)
        {
            Destroy(_list);
            _list.SetActive(false);
            _list = null;
        }
        if (_blocker is not null)
        {
            Destroy(_blocker);
            _blocker.SetActive(false);
            _blocker = null;
        }
        _items.Clear();
    }

    protected override void OnDisable()
    {
        // The list and blocker hang under the canvas, so disabling the dropdown would not take
        // them away by itself.
        Hide();
        base.OnDisable();
    }
}
