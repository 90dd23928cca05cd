/*
 * Tests named files in the data folder: how a write replaces the old file, how temporary files are
 * named and cleared, and how the folder itself is chosen. Each test gets a temporary folder of its
 * own, which the constructor sets as the command line path so that plain names resolve inside it.
 * The BeforeRename hook lets a test look at, or interrupt, a write between finishing the temporary
 * file and renaming it over the target.
 */
using Tovel.Engine.Storage;

namespace Tovel.Engine.Tests.Storage;

public sealed class DataFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-data-").FullName;

    public DataFilesTests() => DataFolder.CommandLinePath = _folder;

    public void Dispose()
    {
        // Both settings are static and outlive this instance, so they are cleared before the
        // folder they refer to is deleted.
        DataFiles.BeforeRename = null;
        DataFolder.CommandLinePath = null;
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_intact()
    {
        DataFiles.WriteAllText("save_tovel", "old save");
        string? temporary = null;
        // An assertion that fails in this hook throws something other than IOException, so the
        // Assert.Throws around the write fails as well and the failure is not lost.
        DataFiles.BeforeRename = path =>
        {
            temporary = path;
            // The new bytes are complete and on disk beside the old file, which is still untouched.
            Assert.Equal("new save", File.ReadAllText(path));
            Assert.Equal("old save", File.ReadAllText(Path.Combine(_folder, "save_tovel")));
            throw new IOException("power cut");
        };

        Assert.Throws<IOException>(() => DataFiles.WriteAllText("save_tovel", "new save"));
        Assert.Equal("old save", DataFiles.ReadAllText("save_tovel"));
        // Both must be in the same folder: a rename can replace a file in one step only within one
        // file system.
        Assert.Equal(Path.GetDirectoryName(DataFiles.PathOf("save_tovel")), Path.GetDirectoryName(temporary));
        // An exception, unlike a killed process, gives the write the chance to remove its own
        // temporary file.
        Assert.False(File.Exists(temporary));

        // Temporary files left by killed processes (the old shared name, and one of a process that
        // is gone) do not stand in the way of the next write and are cleared by it.
        Assert.Matches(@"^save_tovel\.\d+\.[0-9a-f]{12}\.tmp$", Path.GetFileName(temporary));
        File.WriteAllText(Path.Combine(_folder, "save_tovel.tmp"), "half a sa");
        // The number is the process id. 2147483600 fits in an int but is far above the highest id
        // Linux gives out (4194304), so no running process has it.
        File.WriteAllText(Path.Combine(_folder, "save_tovel.2147483600.0123456789ab.tmp"), "half a sa");
        DataFiles.BeforeRename = null;
        DataFiles.WriteAllText("save_tovel", "new save");
        Assert.Equal("new save", DataFiles.ReadAllText("save_tovel"));
        // The whole folder is listed, so a leftover under any name would show up.
        Assert.Equal(["save_tovel"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Every_write_has_a_temporary_name_of_its_own_and_a_live_process_s_half_written_file_is_left_alone()
    {
        var path = DataFiles.PathOf("save_profile");
        // Only makes up a name; no file exists there until the test writes one below.
        var first = DataFiles.TemporaryPathOf(path);
        Assert.NotEqual(first, DataFiles.TemporaryPathOf(path));
        Assert.True(DataFiles.IsTemporaryOf(path, first, out var processId));
        Assert.Equal(Environment.ProcessId, processId);
        Assert.False(DataFiles.IsTemporaryOf(path, path + ".bad", out _));
        // The temporary name of "save_tovel.other" also starts with "save_tovel." and ends in
        // ".tmp", so comparing prefix and suffix alone would take it for one of save_tovel's.
        Assert.False(DataFiles.IsTemporaryOf(DataFiles.PathOf("save_tovel"), DataFiles.TemporaryPathOf(DataFiles.PathOf("save_tovel.other")), out _));

        // Another write of this process (another game's writer, say) is under way: its file stays.
        File.WriteAllText(first, "being written");
        var seen = new List<string>();
        // The hook only notes the temporary path here and lets the write go on.
        DataFiles.BeforeRename = seen.Add;
        DataFiles.WriteAllText("save_profile", "profile");
        Assert.True(File.Exists(first));
        // Assert.Single returns the one recorded path, which also proves that the write renamed
        // just once.
        Assert.NotEqual(first, Assert.Single(seen));
        Assert.Equal("profile", DataFiles.ReadAllText("save_profile"));
    }

    [Fact]
    public void Files_are_read_tested_and_deleted_by_name_inside_the_data_folder()
    {
        // A name with no file is an ordinary answer, not an error: false, null and false.
        Assert.False(DataFiles.Exists("save_profile"));
        Assert.Null(DataFiles.ReadAllBytes("save_profile"));
        Assert.False(DataFiles.Delete("save_profile"));

        // 255 never occurs in valid UTF-8, so these bytes would not survive a detour through text.
        DataFiles.WriteAllBytes("save_profile", [0, 1, 2, 255]);
        Assert.True(DataFiles.Exists("save_profile"));
        Assert.Equal([0, 1, 2, 255], DataFiles.ReadAllBytes("save_profile"));
        Assert.True(DataFiles.Delete("save_profile"));
        Assert.False(File.Exists(Path.Combine(_folder, "save_profile")));

        // A name may not lead out of the data folder, either by climbing up or by being an
        // absolute path.
        Assert.Throws<ArgumentException>(() => DataFiles.PathOf("../elsewhere"));
        Assert.Throws<ArgumentException>(() => DataFiles.PathOf("/etc/passwd"));
    }

    /// <summary>
    /// An empty string counts as not set, and a relative data home is ignored. "tovel" is appended
    /// to the data home but not to a path given by option or variable: "/xdg" becomes "/xdg/tovel",
    /// while "/env" stays as it is.
    /// </summary>
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/cli")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData("", "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/tovel")]
    [InlineData(null, "", "relative/xdg", "/home/pat/.local/share/tovel")]
    [InlineData(null, null, null, "/home/pat/.local/share/tovel")]
    public void The_command_line_wins_over_the_environment_over_the_data_home(string? cli, string? env, string? xdg, string expected)
        => Assert.Equal(expected, DataFolder.Resolve(cli, env, xdg, "/home/pat"));

    [Fact]
    public void The_data_folder_follows_the_option_then_the_environment_variable()
    {
        // The variable belongs to the whole process, so its old value is kept and put back even if
        // an assertion fails.
        var before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        var fromEnvironment = Path.Combine(_folder, "env");
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, fromEnvironment);
            // The constructor has set the option, so it wins although the variable is now set too.
            Assert.Equal(_folder, DataFolder.Path);
            DataFolder.CommandLinePath = null;
            Assert.Equal(fromEnvironment, DataFolder.Path);
            // The test never creates the "env" folder, so this also shows that a write works when
            // the data folder does not exist yet.
            DataFiles.WriteAllText("save_settings", "{}");
            Assert.True(File.Exists(Path.Combine(fromEnvironment, "save_settings")));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, before);
        }
    }

    [Fact]
    public void A_file_is_renamed_only_to_a_free_name()
    {
        DataFiles.WriteAllBytes("save_profile", [1]);
        DataFiles.WriteAllBytes("save_profile.bad", [2]);

        // A taken name gives false rather than an exception, and both files keep their bytes.
        Assert.False(DataFiles.MoveNew("save_profile", "save_profile.bad"));
        Assert.Equal([1], DataFiles.ReadAllBytes("save_profile"));
        Assert.Equal([2], DataFiles.ReadAllBytes("save_profile.bad"));

        Assert.True(DataFiles.MoveNew("save_profile", "save_profile.2.bad"));
        Assert.False(DataFiles.Exists("save_profile"));
        Assert.Equal([1], DataFiles.ReadAllBytes("save_profile.2.bad"));
    }

    [Fact]
    public void A_new_file_is_written_only_where_none_is()
    {
        Assert.True(DataFiles.WriteNew("save_settings.bad", [1]));
        // The refused write must leave the first content in place, so the byte read back is 1 and
        // not 2.
        Assert.False(DataFiles.WriteNew("save_settings.bad", [2]));
        Assert.Equal([1], DataFiles.ReadAllBytes("save_settings.bad"));

        // A link counts as a file there, even one pointing at nothing: it is never written through.
        var link = Path.Combine(_folder, "linked");
        // The target is never created. File.Exists follows links and would call this name free, so
        // the write has to notice the link itself.
        File.CreateSymbolicLink(link, Path.Combine(_folder, "nowhere"));
        Assert.False(DataFiles.WriteFile(link, [3], overwrite: false));
        // Writing through the link would have created this file.
        Assert.False(File.Exists(Path.Combine(_folder, "nowhere")));
        // Shows that the refused writes left no temporary files; the link is filtered out because
        // the test made it.
        Assert.Equal(["save_settings.bad"], Directory.GetFiles(_folder).Select(Path.GetFileName).Where(n => n != "linked"));
    }
}
