using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Engine.Input;

namespace Tovel.Engine.UI;

/// <summary>Which characters an input field accepts.</summary>
public enum ContentType
{
    Standard,
    IntegerNumber,
    Alphanumeric,
}

/// <summary>
/// A single line of typed text. Selecting it (click, navigation) starts editing; typed characters,
/// Backspace, Delete, Left, Right, Home and End edit at the caret; Enter (submit) ends the edit,
/// Escape (cancel) ends it too. The change listeners run on every edit and when the text is set from code.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    private string _text = "";

    /// <summary>Shows the text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Runs with the text when an edit ends.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Runs with the text when Enter ends an edit.</summary>
    public UIEvent<string> OnSubmitText { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>The caret's index in the text.</summary>
    public int CaretPosition { get; set; }

    public string Text
    {
        get => _text;
        set => Set(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => Set(value ?? "", false);

    private void Set(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }
        if (value == _text)
        {
            return;
        }
        _text = value;
        CaretPosition = Math.Clamp(CaretPosition, 0, _text.Length);
        Show();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void Show()
    {
        if (TextComponent is not null)
        {
            TextComponent.SupportRichText = false;
            TextComponent.Content = _text;
        }
        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }

    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }
        IsFocused = true;
        CaretPosition = _text.Length;
    }

    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData e)
    {
        DeactivateInputField();
        base.OnDeselect(e);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == MouseButton.Left && !IsFocused)
        {
            ActivateInputField();
        }
    }

    public virtual void OnSubmit(BaseEventData e)
    {
        if (IsFocused)
        {
            IsFocused = false;
            OnEndEdit.Invoke(_text);
            OnSubmitText.Invoke(_text);
        }
        else
        {
            ActivateInputField();
        }
    }

    public virtual void OnCancel(BaseEventData e) => DeactivateInputField();

    public override void OnMove(AxisEventData e)
    {
        // While editing, left and right move the caret instead of the selection.
        if (IsFocused && e.MoveDir is MoveDirection.Left or MoveDirection.Right)
        {
            CaretPosition = Math.Clamp(CaretPosition + (e.MoveDir == MoveDirection.Left ? -1 : 1), 0, _text.Length);
            e.Use();
            return;
        }
        base.OnMove(e);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!IsFocused)
        {
            return;
        }
        var text = _text;
        var caret = Math.Clamp(CaretPosition, 0, text.Length);
        if (InputState.WasPressed(Key.Backspace) && caret > 0)
        {
            text = text.Remove(caret - 1, 1);
            caret--;
        }
        if (InputState.WasPressed(Key.Delete) && caret < text.Length)
        {
            text = text.Remove(caret, 1);
        }
        if (InputState.WasPressed(Key.Home))
        {
            caret = 0;
        }
        if (InputState.WasPressed(Key.End))
        {
            caret = text.Length;
        }
        foreach (var c in InputState.TypedText)
        {
            if (!Accepts(c) || (CharacterLimit > 0 && text.Length >= CharacterLimit))
            {
                continue;
            }
            text = text.Insert(caret, c.ToString(CultureInfo.InvariantCulture));
            caret++;
        }
        CaretPosition = caret;
        Set(text, true);
        CaretPosition = caret;
    }

    private bool Accepts(char c)
    {
        if (char.IsControl(c))
        {
            return false;
        }
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || c == '-',
            ContentType.Alphanumeric => char.IsLetterOrDigit(c),
            _ => true,
        };
    }
}
