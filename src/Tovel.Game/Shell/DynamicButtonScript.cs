using System.Numerics;
using Tovel.Effects;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// The one button of the interface, configured again and again at run time from an offered action
/// or value by value: its action, label, icon, background, highlight, tooltip and click blocker.
/// Every performed click is followed by the click sound; availability never disables the button,
/// so a refused action can still be pointed at and clicked to read its reason.
/// A click on a button configured unavailable never performs its action: the refusal is kept here
/// once, not left to every caller. Such a click shows the tooltip (the reason) instead, or whatever
/// the caller's own blocker shows; an explicit blocker (tap-to-inspect) is asked first.
/// </summary>
public class DynamicButtonScript : Button, ISelectHandler, IDeselectHandler
{
    private static readonly Func<bool> NeverBlocks = static () => false;

    public RectTransform? tr;
    public ImagedTextScript? buttonLabel;
    public Image? buttonIcon;
    public Image? buttonBg;

    /// <summary>A box whose height the button follows (see <see cref="Resize"/>).</summary>
    public RectTransform? content;
    public Image? highlight;
    public GameObject[] otherObjects = [];
    public Image[] otherGraphics = [];

    /// <summary>Language key or literal of the tooltip.</summary>
    public string tooltipKey = string.Empty;

    /// <summary>Show the tooltip when the button gets the keyboard or gamepad focus.</summary>
    public bool showTooltipOnSelect = true;

    /// <summary>True while the button holds the focus.</summary>
    public bool pointerHover;

    public Action onPointerEnter = static () => { };
    public Action onPointerExit = static () => { };

    /// <summary>Asked at every click; true blocks it.</summary>
    public Func<bool> onClickBlocker = NeverBlocks;

    private bool _available = true;
    private bool _configured;
    [NotCopied] private Action? _clickSound;
    [NotCopied] private Action? _resize;
    [NotCopied] private Action? _queueResize;

    /// <summary>Raised after every configuration (benchmarks count them); empty by default.</summary>
    internal static Action<DynamicButtonScript> onConfigured = static _ => { };

    /// <summary>Availability as configured; a click leaves it as it is.</summary>
    public bool available => _available;

    protected override void OnAwake()
    {
        base.OnAwake();
        tr ??= RectTransform;
        _clickSound ??= PlayClick;
        // A button never configured still sounds; the first configuration removes this listener.
        // A button configured before it first woke (inside a hidden window) has its sound already.
        if (!_configured)
        {
            OnClick.AddListener(_clickSound);
        }
    }

    private static void PlayClick() => UI_SoundPlayer.PlaySound(UISound.click);

    /// <summary>Shows an offered action: its call, label, icon, availability, description and background.</summary>
    public void Set(UActionInfo info)
        => Set(info.action, info.nameKey, ShellSprites.Find(info.icon), info.available, info.descKey, false, ShellSprites.Find(info.bg), info.bgColor, true, null);

    /// <summary>
    /// The full configuration. With <paramref name="isInteractable"/> false and no blocker given,
    /// the click shows the tooltip (the refusal's reason) and does nothing else.
    /// </summary>
    public void Set(Action? onClickCall, string? textKey, Sprite? icon, bool isInteractable, string? desc, bool highlight = false,
        Sprite? bg = null, Color? bgColor = null, bool showTooltipOnSelect = true, Func<bool>? onClickBlocker = null)
    {
        GameObject.SetActive(true);
        SetClickCall(onClickCall);
        _available = isInteractable;
        if (isInteractable)
        {
            Interactable = true;
        }
        SetDesc(desc);
        SetIcon(icon);
        SetText(textKey);
        SetHighlight(highlight);
        SetBg(bg, bgColor);
        this.showTooltipOnSelect = showTooltipOnSelect;
        // A blocker set earlier survives configurations that give none.
        SetOnClickBlocker(onClickBlocker);
        if (content is not null)
        {
            // The content's new layout is computed after this frame; the button follows it the frame after.
            _resize ??= Resize;
            _queueResize ??= () => TimerManager.CallNextUpdate(_resize);
            TimerManager.CallNextLateUpdate(_queueResize);
        }
        onConfigured(this);
    }

    /// <summary>Replaces every click listener by the call, then the click sound; null leaves the button silent.</summary>
    public void SetClickCall(Action? onClickCall)
    {
        _configured = true;
        OnClick.RemoveAllListeners();
        if (onClickCall is null)
        {
            return;
        }
        OnClick.AddListener(onClickCall);
        _clickSound ??= PlayClick;
        OnClick.AddListener(_clickSound);
    }

    /// <summary>Stores availability; true also makes the button interactable.</summary>
    public void SetAvailable(bool value)
    {
        _available = value;
        if (value)
        {
            Interactable = true;
        }
    }

    public void SetDesc(string? desc)
    {
        tooltipKey = desc ?? string.Empty;
        // Only a tooltip on screen is brought up to date: a focus the pointer or the game gave
        // opens none (see OnSelect).
        if (pointerHover && tooltipKey.Length > 0 && TooltipScript.tooltipTargetMatch(GameObject))
        {
            TooltipScript.openTooltip(GameObject, tooltipKey);
        }
    }

    /// <summary>Shows the sprite in opaque white, or hides the icon by full transparency for none.</summary>
    public void SetIcon(Sprite? sprite)
    {
        if (buttonIcon is null)
        {
            return;
        }
        // PERF: a sprite set again changes nothing, so a re-filled list asks for no layout.
        if (!ReferenceEquals(buttonIcon.OverrideSprite, sprite))
        {
            buttonIcon.OverrideSprite = sprite;
        }
        buttonIcon.Color = sprite is null ? Color.Clear : Color.White;
        if (labelIconInset > 0f && buttonLabel is { } label)
        {
            // The label makes room for the icon only while there is one: without it the label is
            // centred on the button, its left inset the same as its right.
            var right = -label.RectTransform.OffsetMax.X;
            label.RectTransform.OffsetMin = label.RectTransform.OffsetMin with { X = sprite is null ? right : labelIconInset };
        }
    }

    /// <summary>The label's left inset while an icon shows; 0 leaves the label where its builder put it.</summary>
    public float labelIconInset;

    /// <summary>A language key is translated and follows language changes; anything else is shown as it is.</summary>
    public void SetText(string? textKey) => buttonLabel?.SetTextOrKey(textKey);

    public void SetHighlight(bool on) => highlight?.GameObject.SetActive(on);

    public void SetHighlightSprite(Sprite? sprite)
    {
        if (highlight is not null)
        {
            highlight.OverrideSprite = sprite;
        }
    }

    /// <summary>The background sprite, and its colour when one is given.</summary>
    public void SetBg(Sprite? sprite, Color? color = null)
    {
        if (buttonBg is null)
        {
            return;
        }
        if (!ReferenceEquals(buttonBg.OverrideSprite, sprite))
        {
            buttonBg.OverrideSprite = sprite;
        }
        if (color is { } c)
        {
            buttonBg.Color = c;
        }
    }

    public void SetBgColor(Color color)
    {
        if (buttonBg is not null)
        {
            buttonBg.Color = color;
        }
    }

    public void SetBgAlpha(float alpha)
    {
        if (buttonBg is not null)
        {
            buttonBg.Color = buttonBg.Color with { A = alpha };
        }
    }

    public void SetIconColor(Color color)
    {
        if (buttonIcon is not null)
        {
            buttonIcon.Color = color;
        }
    }

    public void SetIconAlpha(float alpha)
    {
        if (buttonIcon is not null)
        {
            buttonIcon.Color = buttonIcon.Color with { A = alpha };
        }
    }

    /// <summary>Replaces the blocker; null keeps the current one.</summary>
    public void SetOnClickBlocker(Func<bool>? func)
    {
        if (func is not null)
        {
            onClickBlocker = func;
        }
    }

    public void SetShowTooltipOnSelect(bool value) => showTooltipOnSelect = value;

    /// <summary>The button's height becomes the content's height + 8; its width stays.</summary>
    public void Resize()
    {
        if (content is null || tr is null || !IsAlive)
        {
            return;
        }
        tr.SetHeight(content.Size.Y + 8f);
    }

    public void HideAllGraphics()
    {
        pointerHover = false;
        if (TargetGraphic is { } g)
        {
            g.Enabled = false;
        }
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetActive(false);
        }
        TooltipScript.close(GameObject);
    }

    public void ShowAllGraphics()
    {
        pointerHover = true;
        if (TargetGraphic is { } g)
        {
            g.Enabled = true;
        }
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetActive(true);
        }
        TooltipScript.close(GameObject);
    }

    public void Hide()
    {
        pointerHover = false;
        GameObject.SetActive(false);
        TooltipScript.close(GameObject);
    }

    public void ShowTooltip()
    {
        if (!string.IsNullOrEmpty(tooltipKey))
        {
            TooltipScript.openTooltip(GameObject, tooltipKey);
        }
    }

    public override void OnPointerClick(PointerEventData e)
    {
        if (e.Button != Tovel.Engine.Input.MouseButton.Left)
        {
            return;
        }
        Click();
    }

    public override void OnSubmit(BaseEventData e) => Click();

    /// <summary>A click as the player makes it: asked of the blocker, refused when unavailable, otherwise performed.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        // The explicit blocker is asked first, so its own way of refusing (a message, the first
        // tap of tap-to-inspect) runs; an unavailable button refuses whatever it answers.
        var blocked = onClickBlocker() || !_available;
        if (blocked)
        {
            ShowTooltip();
            return;
        }
        Press();
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        pointerHover = true;
        // The focus tooltip is for the player who moves with the keys or the gamepad. A focus that
        // a click, a window opening by itself or a window given back sets shows none: the pointer
        // shows tooltips where it hovers, and one left on screen would cover the map for nothing.
        tooltipShownByFocus = showTooltipOnSelect && NavigatedThisFrame();
        if (tooltipShownByFocus)
        {
            ShowTooltip();
        }
        onPointerEnter();
    }

    /// <summary>Whether the focus tooltip on screen came with a move of the keys or the gamepad.</summary>
    public bool tooltipShownByFocus;

    // A key or a gamepad input in this frame's events: the focus moved with them.
    private static bool NavigatedThisFrame()
    {
        foreach (var e in Tovel.Engine.Input.InputState.FrameEvents)
        {
            if (e.Kind is Tovel.Engine.Input.InputEventKind.KeyDown or Tovel.Engine.Input.InputEventKind.GamepadButtonDown
                or Tovel.Engine.Input.InputEventKind.GamepadAxis)
            {
                return true;
            }
        }
        return false;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        base.OnDisable();
        // A hidden button hears no deselection: its tooltip must not outlive it.
        TooltipScript.close(GameObject);
    }

    public override void OnDeselect(BaseEventData e)
    {
        base.OnDeselect(e);
        pointerHover = false;
        if (!string.IsNullOrEmpty(tooltipKey))
        {
            TooltipScript.close(GameObject);
        }
        onPointerExit();
    }

    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        onPointerEnter();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        onPointerExit();
    }

    /// <summary>Whether the button shows the toolkit's focused look.</summary>
    public new bool IsSelected() => CurrentSelectionState == SelectionState.Selected;

    internal static void Reset() => onConfigured = static _ => { };
}
