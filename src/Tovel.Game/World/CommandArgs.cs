using System.Globalization;

namespace Tovel.World;

/// <summary>The "--name value" options of the world's developer commands.</summary>
internal sealed class CommandArgs
{
    private readonly Dictionary<string, string> _values = [];

    private CommandArgs()
    {
    }

    /// <summary>The first problem met, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Reads the arguments; every option takes one value and <paramref name="known"/> lists them.</summary>
    public static CommandArgs Parse(string[] args, params string[] known)
    {
        var parsed = new CommandArgs();
        for (var i = 0; i < args.Length; i++)
        {
            if (!known.Contains(args[i]))
            {
                parsed.Error = "unknown argument " + args[i];
                return parsed;
            }
            if (i + 1 >= args.Length)
            {
                parsed.Error = args[i] + " needs a value";
                return parsed;
            }
            parsed._values[args[i]] = args[++i];
        }
        return parsed;
    }

    /// <summary>An integer option; <paramref name="fallback"/> when absent, null (with an error) when missing and required or malformed.</summary>
    public int? Int(string name, int? fallback = null)
    {
        if (!_values.TryGetValue(name, out var text))
        {
            if (fallback is null)
            {
                Error ??= name + " is required";
            }
            return fallback;
        }
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        Error ??= name + " takes a whole number, not " + text;
        return null;
    }

    /// <summary>A number option, or null when absent; an error when malformed.</summary>
    public float? Float(string name)
    {
        if (!_values.TryGetValue(name, out var text))
        {
            return null;
        }
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        Error ??= name + " takes a number, not " + text;
        return null;
    }

    /// <summary>A required "X,Y" grid position option.</summary>
    public Vector2Int? Position(string name)
    {
        if (!_values.TryGetValue(name, out var text))
        {
            Error ??= name + " is required";
            return null;
        }
        var parts = text.Split(',');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
        {
            return new Vector2Int(x, y);
        }
        Error ??= name + " takes a position X,Y, not " + text;
        return null;
    }

    /// <summary>A required text option.</summary>
    public string? Text(string name)
    {
        if (_values.TryGetValue(name, out var text))
        {
            return text;
        }
        Error ??= name + " is required";
        return null;
    }
}
