/*
 * Runs the program's entry method inside the test process and checks its exit code and what it
 * writes to the error stream. Bad input must give code 2 and a single line naming the problem.
 * Console.Error and the environment variables belong to the whole process, so each test that swaps
 * them puts them back in a finally block.
 */
namespace BattleSim.Content.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// The first string is the expected text and the rest are the arguments. In the third case
    /// --headless follows --frames, and it must count as a missing value, not be taken as the
    /// value.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number above zero, not 'x'", "--frames", "x")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("unknown scene 'Nowhere'", "--headless", "--scene", "Nowhere")]
    [InlineData("unknown command 'fly'", "fly")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "/tmp/x.png")]
    public void BadArgumentsExitTwoWithOneLineNamingThem(string expected, params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try
        {
            code = BattleSim.App.Program.Run(args);
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.Equal(2, code);
        // Empty entries are dropped because the message ends in a line break, which would
        // otherwise count as a second line.
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
    }

    [Fact]
    public void ImportCatalogIsDispatchedAndRefusesAMissingFile()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // The message must name the file, which shows that the arguments reached the import
            // command; an unknown command would also return 2.
            Assert.Equal(2, BattleSim.App.Program.Run(new[] { "import-catalog", "/nonexistent/units.csv", "--out", Path.GetTempPath() }));
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.Contains("units.csv", err.ToString());
    }

    [Theory]
    [InlineData("--scene\u001b[31m")]
    [InlineData("--bogus\nsecond line")]
    public void AnOptionWithControlCharactersIsEchoedEscapedOnOneLine(string option)
    {
        // The tail of 100,000 letters checks shortening as well as escaping: the echoed line must
        // stay under 300 characters and mention the number of characters.
        var (code, lines) = RunCapturingErrors(option + new string('x', 100_000));
        Assert.Equal(2, code);
        var line = Assert.Single(lines);
        Assert.DoesNotContain('\u001b', line);
        Assert.Contains("characters)", line);
        Assert.True(line.Length < 300, $"{line.Length} characters");
    }

    // Without a display the window library crashes the process inside its start; say why instead.
    [Fact]
    public void WithoutADisplayTheWindowIsNotOpenedAndTheReasonGiven()
    {
        // Both variables are cleared, since either one could announce a display. The old values,
        // null included, go back in the finally block.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (code, lines) = RunCapturingErrors("--frames", "1");
            Assert.Equal(2, code);
            Assert.Equal("BattleSim: no display: run with --headless, or under xvfb-run", Assert.Single(lines));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    private static (int Code, string[] Lines) RunCapturingErrors(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // Tuple items are evaluated left to right, so the run has finished before the captured
            // text is read. Swapping them would return no lines.
            return (BattleSim.App.Program.Run(args), err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetError(old);
        }
    }

    [Fact]
    public void HeadlessRunOfAFlowSceneSucceeds()
    {
        Assert.Equal(0, BattleSim.App.Program.Run(new[] { "--headless", "--scene", "MainMenu", "--frames", "3", "--seed", "9" }));
    }
}
