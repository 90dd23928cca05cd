/*
 * Tests that a commit of several files is all or nothing when the process dies partway. Death is
 * simulated by hooks that throw inside DataCommit.Write; the hooks are then removed and
 * DataCommit.Recover is run on what is left in the folder. A second test damages a real journal
 * and expects recovery to reject it without touching any file.
 */
using System.Text;
using Tovel.Engine.Storage;

namespace Tovel.Engine.Tests.Storage;

public sealed class DataCommitTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-commit-").FullName;

    public void Dispose()
    {
        // The hooks are static and would otherwise go on throwing in later tests.
        DataCommit.AfterStep = null;
        DataFiles.BeforeRename = null;
        Directory.Delete(_folder, true);
    }

    private string In(string name) => Path.Combine(_folder, name);

    private (string, byte[]) File(string name, string text) => (In(name), Encoding.UTF8.GetBytes(text));

    private string Text(string name) => System.IO.File.ReadAllText(In(name));

    [Theory]
    [InlineData("journal", "old a", "old b")]
    [InlineData("a", "new a", "new b")]
    [InlineData("b", "new a", "new b")]
    public void A_process_dying_after_the_journal_leaves_both_files_new_once_recovered_and_before_it_both_old(string diesAfter, string a, string b)
    {
        System.IO.File.WriteAllText(In("a"), "old a");
        System.IO.File.WriteAllText(In("b"), "old b");
        var dies = diesAfter;
        // The journal write itself is cut: nothing has changed.
        DataCommit.AfterStep = step =>
        {
            if (step == dies)
            {
                throw new IOException("killed");
            }
        };
        if (diesAfter == "journal")
        {
            // Throwing before the rename keeps the journal from appearing under its own name, so
            // recovery finds nothing to do and both files stay old.
            DataFiles.BeforeRename = static path => throw new IOException("killed inside the journal's write");
        }

        Assert.Throws<IOException>(() => DataCommit.Write(In("commit"), [File("a", "new a"), File("b", "new b")]));
        // Recovery runs without the hooks, as it would in a newly started process.
        DataFiles.BeforeRename = null;
        DataCommit.AfterStep = null;

        // Recover returns true only if it found a journal to finish. Dying after "a" leaves "b"
        // old until this call, so the texts are compared afterwards.
        Assert.Equal(diesAfter != "journal", DataCommit.Recover(In("commit")));
        Assert.Equal((a, b), (Text("a"), Text("b")));
        Assert.False(System.IO.File.Exists(In("commit")));
        // The first recovery used up the journal, so a repeat finds none and returns false.
        Assert.False(DataCommit.Recover(In("commit")));
    }

    [Theory]
    [InlineData("not a journal")]
    [InlineData("cut short")]
    [InlineData("a name outside its folder")]
    public void A_journal_that_is_not_one_is_deleted_and_changes_no_file(string fault)
    {
        System.IO.File.WriteAllText(In("a"), "old a");
        // Throws at the first step reported, which leaves a complete journal on disk while "a" is
        // still old.
        DataCommit.AfterStep = static step => throw new IOException("killed");
        Assert.Throws<IOException>(() => DataCommit.Write(In("commit"), [File("a", "new a")]));
        DataCommit.AfterStep = null;
        var journal = System.IO.File.ReadAllBytes(In("commit"));
        // The last case keeps the final 9 bytes (4, and the 5 of "new a") and swaps the 2 before
        // them, a length and the name "a", for the length 4 and the name "../a". The journal stays
        // well formed and only the name is at fault.
        var bytes = fault switch
        {
            "not a journal" => Encoding.UTF8.GetBytes("{ \"a\": \"new a\" }"),
            "cut short" => journal[..^2],
            _ => [.. journal.Take(journal.Length - "new a".Length - 4 - 2), .. Encoding.UTF8.GetBytes("\u0004../a"), .. journal.Skip(journal.Length - "new a".Length - 4)],
        };
        System.IO.File.WriteAllBytes(In("commit"), bytes);

        Assert.Throws<InvalidDataException>(() => DataCommit.Recover(In("commit")));
        Assert.Equal("old a", Text("a"));
        Assert.False(System.IO.File.Exists(In("commit")));
        // This is where "../a" would have landed, one level above the test's folder.
        Assert.False(System.IO.File.Exists(Path.Combine(Path.GetDirectoryName(_folder)!, "a")));
    }
}
