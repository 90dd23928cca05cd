namespace Tovel.Shell;

/// <summary>
/// The modal pop-up: a title, a text and a row of buttons. So far it only records what it was
/// asked to show, pauses the game while it is open, and lets a caller press one of its buttons;
/// the window itself comes with the shell.
/// </summary>
[StandIn("UI shell and player guidance")]
public class ConfigurablePopupScript : Behaviour
{
    /// <summary>Opens the pop-up with a title, a text (language keys or plain texts) and its buttons.</summary>
    public static Action<string, string, UActionInfo[]> openPopup = Show;

    /// <summary>Every pop-up opened since the process started, in order.</summary>
    public static List<Shown> shown = [];

    /// <summary>The pop-up open now, or null.</summary>
    public static Shown? current;

    /// <summary>One pop-up as it was asked for.</summary>
    public sealed record Shown(string title, string text, UActionInfo[] buttons)
    {
        /// <summary>The buttons' label keys, in order.</summary>
        public IEnumerable<string> ButtonKeys => buttons.Select(static b => b.nameKey);
    }

    /// <summary>
    /// Presses the button of the open pop-up labelled <paramref name="nameKey"/>: the pop-up closes
    /// (the game resumes) and then the button's action runs. False when no open pop-up has it.
    /// </summary>
    public static bool Press(string nameKey)
    {
        var popup = current;
        var button = popup?.buttons.FirstOrDefault(b => b.nameKey == nameKey);
        if (button is null)
        {
            return false;
        }
        current = null;
        TimerManager.paused = false;
        button.action?.Invoke();
        return true;
    }

    /// <summary>No pop-up shown, the recording handler back; for tests and commands.</summary>
    internal static void Reset()
    {
        openPopup = Show;
        shown = [];
        current = null;
    }

    private static void Show(string title, string text, UActionInfo[] buttons)
    {
        var popup = new Shown(title, text, buttons);
        shown.Add(popup);
        current = popup;
        TimerManager.paused = true;
    }
}
