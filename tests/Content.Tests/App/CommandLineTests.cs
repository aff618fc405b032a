namespace BattleSim.Content.Tests.App;

public class CommandLineTests
{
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
            Assert.Equal(2, BattleSim.App.Program.Run(new[] { "import-catalog", "/nonexistent/units.csv", "--out", Path.GetTempPath() }));
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.Contains("units.csv", err.ToString());
    }

    [Fact]
    public void HeadlessRunOfAFlowSceneSucceeds()
    {
        Assert.Equal(0, BattleSim.App.Program.Run(new[] { "--headless", "--scene", "MainMenu", "--frames", "3", "--seed", "9" }));
    }
}
