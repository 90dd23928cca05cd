using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tovel.Commands;

/// <summary>
/// The one reader of command-line arguments, for the executable's options and every developer
/// command: named options (<c>--seed 7</c> or <c>--seed=7</c>), each given at most once, numbers in
/// the invariant culture whatever the machine's, enumeration values by <see cref="NamedValues"/>,
/// and a readable message for the first thing wrong. Flags take no value, and no value starts with
/// <c>--</c>: an option given without its value never swallows the option after it.
/// </summary>
public sealed class ArgumentReader
{
    private static readonly ParserConfiguration _configuration = new()
    {
        // "@file" would read arguments from a file and "-abc" would split into three flags: the
        // game's command line has neither, so such a word is an error like any other unknown one.
        ResponseFileTokenReplacer = null,
        EnablePosixBundling = false,
    };

    private readonly Command _command;

    /// <summary>A reader for the command named <paramref name="name"/>.</summary>
    /// <param name="name">The command's name, for messages.</param>
    /// <param name="keepsExtras">Whether words no option knows are handed back (<see cref="ArgumentValues.Extras"/>) instead of refused.</param>
    public ArgumentReader(string name, bool keepsExtras = false)
    {
        _command = new Command(name) { TreatUnmatchedTokensAsErrors = !keepsExtras };
    }

    /// <summary>A flag: present or not; it takes no value.</summary>
    public Option<bool> Flag(string name, params string[] aliases)
        => Add(new Option<bool>(name, aliases) { Arity = ArgumentArity.Zero });

    /// <summary>A text option; an empty (or blank) text is refused.</summary>
    public Option<string?> Text(string name, string what, bool required = false)
        => Value<string>(name, required, text => string.IsNullOrWhiteSpace(text)
            ? $"{name} needs {what}, not an empty text"
            : null, text => text);

    /// <summary>A whole-number option from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public Option<int?> Int(string name, bool required = false, int min = int.MinValue, int max = int.MaxValue)
        => Struct<int>(name, required, text => TryInt(text, min, max, out var n) ? n : null, WholeNumber(name, min, max));

    /// <summary>A finite number option, written with a point (<c>0.45</c>).</summary>
    public Option<float?> Number(string name, bool required = false)
        => Struct<float>(name, required,
            text => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null,
            $"{name} needs a number such as 0.5");

    /// <summary>An enumeration option, by the one rule of <see cref="NamedValues"/>.</summary>
    public Option<T?> Named<T>(string name, bool required = false, params T[] excluded)
        where T : struct, Enum
        => Struct<T>(name, required, text => NamedValues.TryParse<T>(text, out var v, excluded) ? v : null,
            $"{name} needs {NamedValues.Describe(excluded)}");

    /// <summary>A grid position option, <c>X,Y</c>.</summary>
    public Option<Vector2Int?> Position(string name, bool required = false)
        => Struct<Vector2Int>(name, required, text =>
        {
            var parts = text.Split(',');
            return parts.Length == 2 && TryInt(parts[0], int.MinValue, int.MaxValue, out var x) && TryInt(parts[1], int.MinValue, int.MaxValue, out var y)
                ? new Vector2Int(x, y)
                : null;
        }, $"{name} needs a position X,Y");

    /// <summary>An option read by <paramref name="parse"/>, which gives null for a text it refuses; <paramref name="wanted"/> says what it wants.</summary>
    public Option<T?> Struct<T>(string name, bool required, Func<string, T?> parse, string wanted)
        where T : struct
    {
        var option = new Option<T?>(name) { Required = required };
        option.CustomParser = result =>
        {
            var text = result.Tokens[0].Value;
            if (IsOption(name, text, result))
            {
                return null;
            }
            var value = parse(text);
            if (value is null)
            {
                result.AddError($"{wanted}, not '{text}'");
            }
            return value;
        };
        return Add(option);
    }

    /// <summary>Reads the arguments; null, with the first problem in <paramref name="error"/>, when they are wrong.</summary>
    public ArgumentValues? Read(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = _command.Parse(args, _configuration);
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        error = null;
        return new ArgumentValues(result);
    }

    /// <summary>
    /// Reads a command's arguments; when they are wrong, writes "<c>name: problem</c>" and the
    /// command's usage line to <paramref name="error"/> and gives null (the command then exits with
    /// <see cref="CommandExit.BadArguments"/>).
    /// </summary>
    public ArgumentValues? Read(IReadOnlyList<string> args, IDeveloperCommand command, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(error);
        var values = Read(args, out var problem);
        if (values is null)
        {
            error.WriteLine(command.Name + ": " + problem);
            error.WriteLine("usage: tovel " + command.Usage);
        }
        return values;
    }

    private Option<T?> Value<T>(string name, bool required, Func<string, string?> check, Func<string, T> convert)
        where T : class
    {
        var option = new Option<T?>(name) { Required = required };
        option.CustomParser = result =>
        {
            var text = result.Tokens[0].Value;
            if (IsOption(name, text, result))
            {
                return null;
            }
            if (check(text) is { } problem)
            {
                result.AddError(problem);
                return null;
            }
            return convert(text);
        };
        return Add(option);
    }

    private TOption Add<TOption>(TOption option)
        where TOption : Option
    {
        _command.Options.Add(option);
        return option;
    }

    private static bool IsOption(string name, string text, ArgumentResult result)
    {
        if (!text.StartsWith("--", StringComparison.Ordinal))
        {
            return false;
        }
        result.AddError($"{name} needs a value before {text}");
        return true;
    }

    private static bool TryInt(string text, int min, int max, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static string WholeNumber(string name, int min, int max) => (min, max) switch
    {
        (int.MinValue, int.MaxValue) => $"{name} needs a whole number",
        (_, int.MaxValue) => string.Create(CultureInfo.InvariantCulture, $"{name} needs a whole number of {min} or more"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{name} needs a whole number from {min} to {max}"),
    };
}

/// <summary>The values read from a command line.</summary>
public sealed class ArgumentValues
{
    private readonly ParseResult _result;

    internal ArgumentValues(ParseResult result)
    {
        _result = result;
    }

    /// <summary>The option's value; null (false for a flag) when it was not given.</summary>
    public T? Get<T>(Option<T> option) => _result.GetValue(option);

    /// <summary>Whether the option was given.</summary>
    public bool Has(Option option) => _result.GetResult(option) is { Implicit: false };

    /// <summary>The words no option knew, in their order (only for a reader that keeps them).</summary>
    public IReadOnlyList<string> Extras => [.. _result.UnmatchedTokens];
}
