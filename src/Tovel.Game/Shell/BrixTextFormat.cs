using System.Text;

namespace Tovel.Shell;

/// <summary>Composes a fixed text once, when it starts, from language keys and literals, each followed by a space.</summary>
public class BrixTextFormat : Behaviour
{
    public BrixTextScript? text;

    /// <summary>Language keys or literal words, in order.</summary>
    public string[] format = [];

    protected override void OnStart()
    {
        if (text is null)
        {
            return;
        }
        var sb = new StringBuilder();
        foreach (var entry in format)
        {
            sb.Append(Lang.IsKeyValid(entry) ? Lang.GetText(entry) : entry).Append(' ');
        }
        text.Content = sb.ToString();
        // Later updates of the text keep the composed words: a language change does not compose again.
        text.ChangeKey(Lang.KEY_DYNAMIC);
    }
}
