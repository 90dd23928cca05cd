namespace Tovel.Engine.Audio;

/// <summary>
/// The sources that have something to play, shared by every mixer. The output may pull the mix on
/// its own thread: everything the mix reads is changed under <see cref="Gate"/>.
/// </summary>
internal static class AudioGraph
{
    public static readonly object Gate = new();

    public static readonly List<AudioSource> Playing = [];

    public static void Reset()
    {
        lock (Gate)
        {
            foreach (var s in Playing.ToArray())
            {
                s.StopNoLock();
            }
            Playing.Clear();
        }
    }
}
