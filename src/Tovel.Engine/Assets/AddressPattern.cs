using System.Text;
using System.Text.RegularExpressions;

namespace Tovel.Engine.Assets;

/// <summary>
/// A family of addresses built from parts. Written as a template, <c>"Set{0}/{1}/{2}/{3}"</c> or
/// <c>"Set{set}/{kind}_{variation}"</c>: each placeholder matches one or more characters other
/// than '/', and the rest must match exactly (ordinal, case-sensitive). A regular expression also
/// serves; its groups are the parts.
/// </summary>
public sealed class AddressPattern
{
    private readonly Regex _regex;
    private readonly string[] _names;

    private AddressPattern(Regex regex, string[] names, string text)
    {
        _regex = regex;
        _names = names;
        Text = text;
    }

    /// <summary>The pattern as it was written.</summary>
    public string Text { get; }

    /// <summary>Builds a pattern from a template with <c>{name}</c> placeholders.</summary>
    public static AddressPattern FromTemplate(string template)
    {
        ArgumentException.ThrowIfNullOrEmpty(template);
        var regex = new StringBuilder("^");
        var names = new List<string>();
        var i = 0;
        while (i < template.Length)
        {
            var open = template.IndexOf('{', i);
            if (open < 0)
            {
                regex.Append(Regex.Escape(template[i..]));
                break;
            }
            var close = template.IndexOf('}', open + 1);
            if (close < 0)
            {
                throw new ArgumentException($"Unclosed placeholder in the address pattern '{template}'.", nameof(template));
            }
            regex.Append(Regex.Escape(template[i..open]));
            var name = template[(open + 1)..close];
            if (name.Length == 0 || names.Contains(name))
            {
                throw new ArgumentException($"Empty or repeated placeholder '{{{name}}}' in the address pattern '{template}'.", nameof(template));
            }
            names.Add(name);
            regex.Append("([^/]+)");
            i = close + 1;
        }
        regex.Append('$');
        return new AddressPattern(new Regex(regex.ToString(), RegexOptions.CultureInvariant), [.. names], template);
    }

    /// <summary>Uses a regular expression as it is; numbered groups are the parts, named groups can be read by name.</summary>
    public static AddressPattern FromRegex(Regex regex)
    {
        ArgumentNullException.ThrowIfNull(regex);
        var names = regex.GetGroupNames().Where(n => n != "0").ToArray();
        return new AddressPattern(regex, names, regex.ToString());
    }

    /// <summary>The parts of an address that fits the pattern, or null.</summary>
    public AddressMatch? Match(string address)
    {
        var m = _regex.Match(address);
        if (!m.Success || m.Index != 0 || m.Length != address.Length)
        {
            return null;
        }
        var parts = new string[_names.Length];
        for (var i = 0; i < _names.Length; i++)
        {
            parts[i] = m.Groups[i + 1].Value;
        }
        return new AddressMatch(address, parts, _names);
    }

    public override string ToString() => Text;
}

/// <summary>The parts of an address that fit an <see cref="AddressPattern"/>, in the order of the placeholders.</summary>
public sealed class AddressMatch
{
    private readonly string[] _names;

    internal AddressMatch(string address, string[] parts, string[] names)
    {
        Address = address;
        Parts = parts;
        _names = names;
    }

    public string Address { get; }

    public IReadOnlyList<string> Parts { get; }

    public string this[int index] => Parts[index];

    /// <summary>The part of a named placeholder (<c>{kind}</c>, or <c>{0}</c> by "0").</summary>
    public string this[string name]
    {
        get
        {
            var i = Array.IndexOf(_names, name);
            return i >= 0 ? Parts[i] : throw new KeyNotFoundException($"The address pattern has no part named '{name}'.");
        }
    }
}
