// TEMPORARY until the engine's log lands on main; deleted at the merge.
#pragma warning disable IDE0130
namespace Tovel.Engine.Logging;

internal static class Log
{
    public static readonly List<(int Level, string Message)> Lines = [];
    public static void Info(string message) => Lines.Add((1, message));
    public static void Warning(string message) => Lines.Add((2, message));
    public static void Error(string message) => Lines.Add((3, message));
    public static void Error(Exception exception, string? context = null) => Lines.Add((3, context + ": " + exception));
}
