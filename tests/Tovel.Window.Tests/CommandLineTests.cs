/*
 * Checks what the command line accepts, how it refuses the rest and which exit code a run ends
 * with. Most tests start the game through TovelRun and read its exit code and combined output; two
 * call LaunchOptions.Parse in the test process, where the parsed values can be compared directly.
 * The codes asserted are 0 for a completed run, 2 for arguments or a script that are refused, and
 * 1 for a run whose screenshot could not be written. The screenshot test is skipped where there is
 * no display.
 */
namespace Tovel.Window.Tests;

/// <summary>The executable's command line; these runs need no display.</summary>
[Collection("Window")]
public sealed class CommandLineTests
{
    [Fact]
    public void Headless_run_of_600_frames_exits_0_and_writes_its_log_to_the_data_folder()
    {
        using var run = new TovelRun();
        var (code, output) = run.Run("--headless", "--frames", "600");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(run.PathOf("data/tovel.log")), "no log file in the data folder");
    }

    [Fact]
    public void The_frame_file_holds_the_last_frame_run()
    {
        using var run = new TovelRun();
        var (code, output) = run.Run("--headless", "--frames", "37", "--frame-file", run.FrameFile);
        Assert.True(code == 0, output);
        Assert.Equal(37, run.FramesRun());
        // The number goes through a neighbouring .next file, which must be gone once the run ends,
        // so that a reader finds only the finished file.
        Assert.False(File.Exists(run.FrameFile + ".next"), "the number being written was left beside the file");
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames")]
    [InlineData("--log-level", "loud")]
    [InlineData("--size", "1")]                 // a scene's parameter without a scene
    [InlineData("--scene", "no-such-scene")]
    [InlineData("--scene", "start", "--size")]  // a scene's parameter needs its value
    [InlineData("--scene", "map", "--size", "--headless")]  // and never takes the next option as it
    [InlineData("--window", "40000x40000")]
    [InlineData("--window", "2147483647x2147483647")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot-at", "7")]
    [InlineData("--screenshot-at", "0=a.png")]
    [InlineData("--screenshot-at", "7=a.png,7=b.png")]
    [InlineData("--headless", "--screenshot-at", "7=a.png")]
    public void A_wrong_option_prints_usage_and_exits_2(params string[] args)
    {
        using var run = new TovelRun();
        var (code, output) = run.Run(args);
        Assert.Equal(2, code);
        // The unknown scene is the one row with --scene and exactly two arguments, and its output
        // must name the scene. The other rows, including --scene start --size with three
        // arguments, must print the usage text.
        Assert.Contains(args[0] == "--scene" && args.Length == 2 ? "no-such-scene" : "Usage: tovel", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_menus_quit_button_ends_the_run_after_its_frame()
    {
        using var run = new TovelRun();
        var script = run.PathOf("quit.txt");
        // The menu's quit entry at 1280x720, where the menu lays it out.
        var quit = Shell.MenuScript.Quit(1280, 720);
        // The pointer moves on frame 5, presses on 6 and releases on 7. The release triggers the
        // button, so the run reports frame 7.
        File.WriteAllText(script, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"5 move {quit.X} {quit.Y}\n6 down left\n7 up left\n"));
        // The frame limit lies far beyond the click, so only the quit button can end the run this
        // early.
        var (code, output) = run.Run("--headless", "--scene", "Main", "--frames", "1000000", "--script", script);
        Assert.True(code == 0, output);
        Assert.Contains("The game quit at frame 7", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Options_unknown_to_the_game_go_to_the_scene_named_wherever_it_stands()
    {
        // --halt-type stands before --scene and --size after it, yet both must reach the scene,
        // while --seed and --frames stay with the game. The value -1 is taken as a value although
        // it begins with a dash.
        var o = App.LaunchOptions.Parse(["--halt-type", "2", "--scene", "map", "--size", "-1", "--seed", "7", "--frames", "3"], out var error);
        Assert.True(o is not null, error);
        Assert.Equal("map", o.Scene);
        // The scene gets the names without their leading dashes and the values as unparsed text.
        Assert.Equal(new Dictionary<string, string> { ["halt-type"] = "2", ["size"] = "-1" }, o.SceneParameters);
        Assert.Equal((7, 3), (o.Seed, o.Frames));
    }

    [Theory]
    [InlineData("gallery")]
    [InlineData("effects")]
    [InlineData("start")]
    public void A_registered_scene_opens_by_name_headless(string scene)
    {
        using var run = new TovelRun();
        var (code, output) = run.Run("--headless", "--frames", "30", "--scene", scene);
        Assert.True(code == 0, output);
        // A scene can log an error and still exit with 0, so the log is checked as well.
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_script_names_its_line_and_exits_2()
    {
        using var run = new TovelRun();
        var script = run.PathOf("bad.txt");
        File.WriteAllText(script, "1 move 10 10\n2 jump high\n");
        var (code, output) = run.Run("--headless", "--frames", "5", "--script", script);
        Assert.Equal(2, code);
        Assert.Contains("bad.txt:2", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second argument is the window size read, the exact error text, or help. 64 and 16384 are
    /// the accepted limits, and 63 and 16385 fall just outside. 2147483647 still fits an int while
    /// 99999999999 does not, and both must give the same range message. After --size, a following
    /// option is never taken as its value, even when a plain word comes later, as in --size
    /// --headless big.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "64x64" }, "64x64")]
    [InlineData(new[] { "--window", "16384x16384" }, "16384x16384")]
    [InlineData(new[] { "--window", "16385x720" }, "--window needs WIDTHxHEIGHT, each from 64 to 16384, not '16385x720'")]
    [InlineData(new[] { "--window", "1280x63" }, "--window needs WIDTHxHEIGHT, each from 64 to 16384, not '1280x63'")]
    [InlineData(new[] { "--window", "40000x40000" }, "--window needs WIDTHxHEIGHT, each from 64 to 16384, not '40000x40000'")]
    [InlineData(new[] { "--window", "2147483647x2147483647" }, "--window needs WIDTHxHEIGHT, each from 64 to 16384, not '2147483647x2147483647'")]
    [InlineData(new[] { "--window", "99999999999x720" }, "--window needs WIDTHxHEIGHT, each from 64 to 16384, not '99999999999x720'")]
    [InlineData(new[] { "--window", "-640x480" }, "--window needs WIDTHxHEIGHT, each from 64 to 16384, not '-640x480'")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder, not an empty text")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir needs a folder, not an empty text")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot needs a file name, not an empty text")]
    [InlineData(new[] { "--script", "" }, "--script needs a file name, not an empty text")]
    [InlineData(new[] { "--scene", "map", "--size", "--headless" }, "--size needs a value")]
    [InlineData(new[] { "--scene", "map", "--size", "--frames", "3" }, "--size needs a value")]
    [InlineData(new[] { "--scene", "map", "--size", "--headless", "big" }, "--size needs a value")]
    [InlineData(new[] { "--scene", "map", "--size", "big", "--window", "640x480" }, "640x480")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value before --headless")]
    [InlineData(new[] { "--screenshot", "--headless" }, "--screenshot needs a value before --headless")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window; it cannot be written with --headless")]
    [InlineData(new[] { "--scene", "map", "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "-h" }, "help")]
    public void Each_value_is_bounded_and_a_wrong_one_is_named(string[] args, string expected)
    {
        // Parse returns null for refused arguments and gives the reason in error, so one string
        // can stand for each of the three outcomes.
        var o = App.LaunchOptions.Parse(args, out var error);

        var read = o is null ? error : o.Help ? "help" : $"{o.WindowSize.Width}x{o.WindowSize.Height}";
        Assert.Equal(expected, read);
    }

    [Theory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("long-type.txt", "long-type.txt:2: type may type at most 1000 characters, not 1001")]
    public void A_script_too_large_or_typing_too_much_is_refused_with_its_place(string script, string message)
    {
        using var run = new TovelRun();
        // A path from the root is passed as it stands: /dev/zero never ends, so it has to be
        // refused before it is read whole. Any other name is a script written into the run's
        // folder, with 1001 characters to type on its second line, one more than the limit.
        if (!script.StartsWith('/'))
        {
            File.WriteAllText(run.PathOf(script), "1 move 10 10\n2 type " + new string('a', 1001) + "\n");
            script = run.PathOf(script);
        }

        var (code, output) = run.Run("--headless", "--frames", "5", "--script", script);

        Assert.Equal(2, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.Contains("Usage: tovel", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_options_and_every_command_of_the_registry()
    {
        using var run = new TovelRun();
        var (code, output) = run.Run("--help");

        Assert.Equal(0, code);
        Assert.Contains("--window WxH", output, StringComparison.Ordinal);
        // The list comes from the registry itself, so a newly registered command fails here until
        // the help shows its usage.
        Assert.All(Tovel.Commands.CommandRegistry.All, c => Assert.Contains("tovel " + c.Usage, output, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file")]    // a folder under a regular file
    [InlineData("folder")]  // a folder where the picture should go
    public void A_screenshot_that_cannot_be_written_is_logged_with_its_reason_and_fails_the_run(string where)
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        // Both obstacles are made for either row, and the argument picks one. Under file the
        // picture's parent is a regular file; under folder the picture's own path is already a
        // directory. Neither can be opened for writing.
        File.WriteAllText(run.PathOf("file"), "not a folder");
        Directory.CreateDirectory(run.PathOf("folder"));
        var shot = where == "file" ? Path.Combine(run.PathOf("file"), "shot.png") : run.PathOf("folder");

        var (code, output) = run.Run("--frames", "2", "--screenshot", shot);

        // The arguments are valid and the frames run, so the failure is 1 and not the 2 of a
        // refused command line. The text must name the path, followed by a colon that leads into
        // the reason.
        Assert.Equal(1, code);
        Assert.Contains("No screenshot written to " + shot + ": ", output, StringComparison.Ordinal);
    }
}
