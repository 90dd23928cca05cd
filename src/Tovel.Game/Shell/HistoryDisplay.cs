namespace Tovel.Shell;

/// <summary>A text panel that collects one line per notable event, the oldest lines dropped once it grows long.</summary>
public class HistoryDisplay : Behaviour
{
    /// <summary>Characters the panel holds before it drops its oldest lines.</summary>
    public const int MaxLength = 1000;

    /// <summary>The panel's text.</summary>
    public BrixTextScript? content;

    /// <summary>The managers' log lines end here: the panel is not fed from them.</summary>
    public static void StaticAddLine(string text) => _ = text;

    /// <summary>
    /// Appends a line. While the text is longer than <see cref="MaxLength"/>, its first line is
    /// dropped; a text that holds no more line break is cut to its last <see cref="MaxLength"/>
    /// characters, so one long line can never keep the loop going.
    /// </summary>
    public void AddLine(string text)
    {
        if (content is null)
        {
            return;
        }
        content.Content = Append(content.Content ?? string.Empty, text);
        content.ChangeKey(Lang.KEY_DYNAMIC);
    }

    /// <summary>The panel's text after a line is added to <paramref name="old"/>.</summary>
    public static string Append(string old, string text)
    {
        while (old.Length > MaxLength)
        {
            var cut = old.IndexOf('\n', StringComparison.Ordinal);
            if (cut < 0)
            {
                old = old[^MaxLength..];
                break;
            }
            old = old[(cut + 1)..];
        }
        return old + "\n" + text;
    }

    /// <summary>Empties the panel.</summary>
    public void ClearText()
    {
        if (content is not null)
        {
            content.Content = string.Empty;
            content.ChangeKey(Lang.KEY_DYNAMIC);
        }
    }

    protected override void OnStart() => ClearText();
}
