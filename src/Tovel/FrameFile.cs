using System.Globalization;
using Tovel.Engine.Logging;

namespace Tovel.App;

/// <summary>
/// The file of <c>--frame-file</c>: after every frame it holds that frame's number, so a test that
/// drives the window from outside (the desktop's pointer and keys) can wait for the game to have
/// read what it did instead of waiting for a time. Each number replaces the last whole (written
/// beside it, then renamed over it), so a reader never sees half of one.
/// </summary>
internal sealed class FrameFile(string? path)
{
    private string? _path = path;

    public void Mark(int frame)
    {
        if (_path is null)
        {
            return;
        }
        var next = _path + ".next";
        try
        {
            File.WriteAllText(next, frame.ToString(CultureInfo.InvariantCulture));
            File.Move(next, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The frame file {_path} cannot be written ({e.Message}); no more frames are marked.");
            _path = null;
        }
    }
}
