namespace Tovel.Shell;

/// <summary>The credits window of the main menu: shown and hidden; its scroll view moves by itself.</summary>
public class CreditView : Behaviour, Tovel.Engine.UI.ICancelHandler
{
    /// <summary>The main menu behind the window, made non-interactive while it is open.</summary>
    public Tovel.Engine.UI.CanvasGroup? mainMenuGroup;

    [NotCopied] private GameObject? _lastSelected;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open()
    {
        _lastSelected = Tovel.Engine.UI.EventSystem.CurrentSelected;
        if (mainMenuGroup is not null)
        {
            mainMenuGroup.Interactable = false;
        }
        GameObject.SetActive(true);
        Tovel.Engine.UI.EventSystem.SetSelected(closeButton?.GameObject);
    }

    public void Close()
    {
        if (mainMenuGroup is not null)
        {
            mainMenuGroup.Interactable = true;
        }
        GameObject.SetActive(false);
        Tovel.Engine.UI.EventSystem.SetSelected(_lastSelected is { IsAlive: true, ActiveInHierarchy: true } l ? l : null);
    }

    /// <summary>The way back, focused when the window opens so the keyboard can leave.</summary>
    public DynamicButtonScript? closeButton;

    public void OnCancel(Tovel.Engine.UI.BaseEventData e) => Close();
}
