using Tovel.Engine.Input;

namespace Tovel.Engine.UI;

/// <summary>A push button: a left click, or submit while selected, runs its click listeners in order.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != MouseButton.Left)
        {
            return;
        }
        Press();
    }

    public virtual void OnSubmit(BaseEventData e) => Press();

    /// <summary>Clicks the button as the player would (nothing when it is not interactable).</summary>
    protected void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        OnClick.Invoke();
    }
}
