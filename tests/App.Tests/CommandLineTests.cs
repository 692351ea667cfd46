/*
 * Pins down what CommandLine.Parse accepts, what it refuses and the words it refuses with. Success
 * means options and a null error; refusal means null options and an error that starts with the
 * expected text. Parsing is given the known demo names, so the tests need neither a window nor a
 * scene.
 */
namespace Brindlecote.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The order matters: the message for an unknown demo lists the names as they stand here.
    /// </summary>
    private static readonly string[] Demos = ["placeholder", "world"];

    /// <summary>
    /// Mixes "--name value" with "--name=value". Headless is left out on purpose, since it cannot
    /// be combined with a screenshot, and so also shows that an absent switch reads as false.
    /// </summary>
    [Fact]
    public void EveryOptionIsReadInEitherForm()
    {
        var options = CommandLine.Parse(
            ["--frames", "12", "--screenshot=out/a.png", "--data-dir", "/tmp/x", "--demo", "world", "--stats", "--unpaced", "--verbose"],
            Demos,
            out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(12, options.Frames);
        Assert.Equal("out/a.png", options.ScreenshotPath);
        Assert.Equal("/tmp/x", options.DataDirectory);
        Assert.Equal("world", options.Demo);
        Assert.True(options.Stats);
        Assert.True(options.Unpaced);
        Assert.True(options.Verbose);
        Assert.False(options.Headless);
    }

    /// <summary>
    /// In the first row the word after --autoplay is another option, so the policy falls back to
    /// greedy and the seed stays null. In the second, -4 is taken as the seed's value although it
    /// starts with a dash. The third shows --report accepted once --autoplay is present.
    /// </summary>
    [Theory]
    [InlineData(Idler.Autoplay.AutoPlayPolicy.Greedy, null, "--autoplay", "--headless")]
    [InlineData(Idler.Autoplay.AutoPlayPolicy.Random, -4, "--autoplay", "random", "--seed", "-4")]
    [InlineData(Idler.Autoplay.AutoPlayPolicy.Greedy, 9, "--seed=9", "--autoplay=greedy", "--report", "r.json")]
    public void TheAutomaticPlayerTakesAnOptionalPolicyAndASeed(Idler.Autoplay.AutoPlayPolicy policy, int? seed, params string[] args)
    {
        var options = CommandLine.Parse(args, Demos, out var error);

        Assert.Null(error);
        Assert.Equal(policy, options!.Autoplay);
        Assert.Equal(seed, options.Seed);
    }

    /// <summary>
    /// Each row gives the start of the message, then the arguments. An option is not swallowed as a
    /// value (--screenshot --headless), an empty value counts as missing (--data-dir=), and a pair
    /// can be refused though each half is valid alone (--headless with --screenshot). The last row
    /// holds U+FFFD, the character decoders put in place of bytes they cannot read; the message
    /// shows it as a question mark.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fast'", "--fast")]
    [InlineData("--autoplay takes greedy or random, not 'lazy'", "--autoplay", "lazy")]
    [InlineData("--seed needs a whole number, not 'x'", "--seed", "x")]
    [InlineData("--report writes what the automatic player did", "--report", "r.json")]
    [InlineData("Unexpected argument 'play'", "play")]
    [InlineData("--frames needs a whole number of frames of at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("--frames needs a whole number of frames of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of frames of at least 1, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--screenshot needs a value", "--screenshot", "--headless")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("There is no demo called 'wrld'. Demos: placeholder, world", "--demo", "wrld")]
    [InlineData("--frames is given more than once", "--frames", "1", "--frames", "2")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "a.png")]
    [InlineData("--verbose takes no value", "--verbose=2")]
    [InlineData("Argument 2 ('/home/ann/caf?') is not valid text", "--data-dir", "/home/ann/caf\uFFFD")]
    public void BadCommandLinesAreRefusedWithAReason(string expected, params string[] args)
    {
        var options = CommandLine.Parse(args, Demos, out var error);

        Assert.Null(options);
        Assert.NotNull(error);
        // Only the beginning is compared, so a message may go on to give advice without breaking
        // these rows.
        Assert.StartsWith(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A surrogate is half of a UTF-16 pair and is not a character alone. Positions in the messages
    /// count from 1, and the whole argument is quoted, including the option name in the "=" form.
    /// In the third case the text check wins over the complaint that --frames needs a number.
    /// </summary>
    [Fact]
    public void ArgumentsWithLoneSurrogatesAreRefused()
    {
        // Built here, not in attributes: test discovery would turn a lone surrogate into U+FFFD.
        (string Expected, string[] Args)[] cases =
        [
            ("Argument 2 ('shot?.png') is not valid text", ["--screenshot", "shot" + (char)0xD800 + ".png"]),
            ("Argument 1 ('--data-dir=?x') is not valid text", ["--data-dir=" + (char)0xDC00 + "x"]),
            ("Argument 3 ('?') is not valid text", ["--headless", "--frames", ((char)0xD83D).ToString()]),
        ];
        foreach (var (expected, args) in cases)
        {
            Assert.Null(CommandLine.Parse(args, Demos, out var error));
            Assert.StartsWith(expected, error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The counterpart to the refusals above: the house character is stored as a proper surrogate
    /// pair, so a check that rejected every surrogate would fail here.
    /// </summary>
    [Fact]
    public void PathsInAnyScriptAreAccepted()
    {
        var options = CommandLine.Parse(["--data-dir", "/home/anné/存档/\U0001F3E0"], Demos, out var error);

        Assert.Null(error);
        Assert.Equal("/home/anné/存档/\U0001F3E0", options!.DataDirectory);
    }

    /// <summary>
    /// Looks for fragments rather than the full text, so the layout of the help can change while
    /// option names, value placeholders and demo descriptions must stay.
    /// </summary>
    [Fact]
    public void HelpListsTheOptionsAndTheDemos()
    {
        var text = CommandLine.Usage([("world", "Every kind of object in every state.")]);

        foreach (var option in new[] { "--headless", "--frames N", "--screenshot FILE", "--data-dir DIR", "--demo NAME", "--help", "--check-image FILE", "--verbose" })
        {
            Assert.Contains(option, text, StringComparison.Ordinal);
        }

        Assert.Contains("world", text, StringComparison.Ordinal);
        Assert.Contains("Every kind of object in every state.", text, StringComparison.Ordinal);
    }
}
