using Tovel.Engine.Input;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>A line of text that runs an action when clicked with the primary button.</summary>
public class ClickableTextDisplay : Behaviour, IPointerClickHandler
{
    public RectTransform? tr;
    public BrixTextScript? text;
    public Image? background;
    public Action onClick = static () => { };

    public void Init(string textOrKey, Action clickCall)
    {
        if (text is not null)
        {
            text.SetKeyOrContent(textOrKey);
        }
        onClick = clickCall ?? (static () => { });
    }

    /// <summary>Red, green and blue kept, alpha = value.</summary>
    public void SetBgOpacity(float value)
    {
        if (background is not null)
        {
            background.Color = (background.Color * Constants.clear) + (Constants.a * value);
        }
    }

    public string GetText() => text?.Content ?? string.Empty;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == MouseButton.Left)
        {
            onClick();
        }
    }
}
