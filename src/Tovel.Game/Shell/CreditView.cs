using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>The credits window of the main menu: shown and hidden; its scroll view moves by itself.</summary>
public class CreditView : Behaviour, ICancelHandler
{
    /// <summary>The main menu behind the window, made non-interactive while it is open.</summary>
    public CanvasGroup? mainMenuGroup;

    /// <summary>The way back, focused when the window opens so the keyboard can leave.</summary>
    public DynamicButtonScript? closeButton;

    [NotCopied] private GameObject? _lastSelected;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open()
    {
        _lastSelected = EventSystem.CurrentSelected;
        if (mainMenuGroup is not null)
        {
            mainMenuGroup.Interactable = false;
        }
        GameObject.SetActive(true);
        EventSystem.SetSelected(closeButton?.GameObject);
    }

    public void Close()
    {
        if (mainMenuGroup is not null)
        {
            mainMenuGroup.Interactable = true;
        }
        GameObject.SetActive(false);
        EventSystem.SetSelected(_lastSelected is { IsAlive: true, ActiveInHierarchy: true } l ? l : null);
    }

    public void OnCancel(BaseEventData e) => Close();
}
