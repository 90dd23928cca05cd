/*
 * Carries messages from a static delegate to a panel: the component subscribes and hides itself in
 * OnStart, each call refills the text and shows it, and OnDestroy unsubscribes.
 */
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>A one-line message fed by a static event, coloured by its kind.</summary>
public class InfoMessageDisplay : Behaviour
{
    /// <summary>Shows a message: a text key, its kind and the placeholder values.</summary>
    public static Action<string, MessType, string[]> onInfo = static (_, _, _) => { };

    public BrixTextScript? messageText;
    public Color[] typeColors = [];
    private Action<string, MessType, string[]>? _handler;

    protected override void OnStart()
    {
        _handler = DisplayMessage;
        onInfo += _handler;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_handler is not null)
        {
            // Subtracting the last handler of a delegate gives null, so an empty one takes its
            // place and onInfo stays callable.
            onInfo = (onInfo - _handler) ?? (static (_, _, _) => { });
        }
    }

    public void DisplayMessage(string key, MessType type, string[] values)
    {
        GameObject.SetActive(false);
        if (messageText is not null)
        {
            // A kind without an entry in typeColors falls back to white: with three colours, kind
            // 3 is white.
            messageText.Color = (int)type < typeColors.Length && type >= 0 ? typeColors[(int)type] : Color.White;
            messageText.ChangeKey(key);
            for (var i = 0; i < values.Length; i++)
            {
                messageText.SetName(i, values[i]);
            }
        }
        GameObject.SetActive(true);
    }

    internal static void Reset() => onInfo = static (_, _, _) => { };
}
