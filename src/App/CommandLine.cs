/*
 * Turns the argument list into an AppOptions record, or into null and a one-sentence error at the
 * first problem. Parse works in three stages: it checks every argument for broken text, walks the
 * options one by one, then checks combinations that depend on more than one option. Options that
 * need a value get it through TakeValue, which may move the loop index past the next argument.
 * Usage builds the help text separately from the parser, so an option added to one must be added
 * to the other by hand.
 */
using System.Globalization;

namespace Brindlecote.App;

/// <summary>Reads the command line into <see cref="AppOptions"/>, refusing anything it does not know.</summary>
internal static class CommandLine
{
    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> demoNames, out string? error)
    {
        // The record is never changed in place; each option replaces it with a copy, so an early
        // return leaves nothing half set for the caller.
        var options = new AppOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        // A pass of its own, so broken text anywhere is reported before any option is interpreted,
        // even when an earlier argument is also wrong.
        for (var i = 0; i < args.Count; i++)
        {
            if (!IsValidText(args[i]))
            {
                // Counts from 1 for the reader, and cleans the argument first because it holds the
                // very characters that cannot be printed faithfully.
                error = $"Argument {i + 1} ('{Printable(args[i])}') is not valid text: it holds bytes that are not UTF-8. Give paths and names in UTF-8.";
                return null;
            }
        }

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=' only, so "--data-dir=a=b" gives the value "a=b". Requiring
            // eq > 2 means a name must follow the dashes: "--=x" stays whole and ends as an
            // unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            if (name is "-h")
            {
                // Done before the duplicate check and the switch, so both spellings share one
                // case.
                name = "--help";
            }

            // The name is compared without its value, so "--seed 1 --seed=2" is refused. Help is
            // exempt because repeating it changes nothing.
            if (!seen.Add(name) && name != "--help")
            {
                error = $"{name} is given more than once.";
                return null;
            }

            switch (name)
            {
                case "--help":
                    // Parsing goes on after this, so a later mistake still gives an error instead
                    // of the help flag.
                    options = options with { Help = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--stats":
                    options = options with { Stats = true };
                    break;
                case "--unpaced":
                    options = options with { Unpaced = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--soak":
                    // Implies headless, so the screenshot check after the loop applies to a soak
                    // run as well, whatever the order of the options.
                    options = options with { Soak = true, Headless = true };
                    break;
                case "--frames":
                    // TakeValue returns an error or null; the pattern matches only an error. On
                    // success the index may already stand on the value.
                    if (TakeValue(args, ref i, name, inlineValue, out var frames) is { } missingFrames)
                    {
                        error = missingFrames;
                        return null;
                    }

                    // NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail. So does
                    // 2147483648, which overflows int, and the last test refuses 0.
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"--frames needs a whole number of frames of at least 1, not '{frames}'.";
                        return null;
                    }

                    options = options with { Frames = n };
                    break;
                case "--seed":
                    if (TakeValue(args, ref i, name, inlineValue, out var seedText) is { } missingSeed)
                    {
                        error = missingSeed;
                        return null;
                    }

                    // Unlike the frame count, a seed may be negative. "--seed -5" works because
                    // TakeValue turns away only words that start with two dashes.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not '{seedText}'.";
                        return null;
                    }

                    options = options with { Seed = seed };
                    break;
                case "--autoplay":
                    // The policy is optional: a following word is taken only when it names one.
                    var policyText = inlineValue;
                    // A next word without a leading dash is consumed and judged below: "--autoplay
                    // random" takes it, while "--autoplay --stats" leaves the policy unset and the
                    // next option untouched.
                    if (policyText is null && i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                    {
                        policyText = args[++i];
                    }

                    // Applies only when no text was given. "--autoplay=" holds an empty string,
                    // not null, so it goes to TryParse as it is.
                    policyText ??= "greedy";
                    if (!Brindlecote.Idler.Autoplay.AutoPlayPolicies.TryParse(policyText, out var policy))
                    {
                        error = $"--autoplay takes greedy or random, not '{policyText}'.";
                        return null;
                    }

                    options = options with { Autoplay = policy };
                    break;
                case "--report":
                    if (TakeValue(args, ref i, name, inlineValue, out var report) is { } missingReport)
                    {
                        error = missingReport;
                        return null;
                    }

                    options = options with { ReportPath = report };
                    break;
                case "--screenshot":
                    if (TakeValue(args, ref i, name, inlineValue, out var shot) is { } missingShot)
                    {
                        error = missingShot;
                        return null;
                    }

                    options = options with { ScreenshotPath = shot };
                    break;
                case "--data-dir":
                    if (TakeValue(args, ref i, name, inlineValue, out var dir) is { } missingDir)
                    {
                        error = missingDir;
                        return null;
                    }

                    // Stored as typed; nothing here checks that the folder exists or can be
                    // written.
                    options = options with { DataDirectory = dir };
                    break;
                case "--check-image":
                    if (TakeValue(args, ref i, name, inlineValue, out var image) is { } missingImage)
                    {
                        error = missingImage;
                        return null;
                    }

                    options = options with { CheckImagePath = image };
                    break;
                case "--write-icon":
                    if (TakeValue(args, ref i, name, inlineValue, out var icon) is { } missingIcon)
                    {
                        error = missingIcon;
                        return null;
                    }

                    options = options with { WriteIconPath = icon };
                    break;
                case "--demo":
                    if (TakeValue(args, ref i, name, inlineValue, out var demo) is { } missingDemo)
                    {
                        error = missingDemo;
                        return null;
                    }

                    // Checked while parsing, so a demo name that gets into the options is one the
                    // caller listed.
                    if (!demoNames.Contains(demo))
                    {
                        // An empty list gets its own wording, since "Demos:" with nothing after it
                        // would help nobody. Otherwise the names are sorted to keep the message
                        // stable.
                        error = demoNames.Count == 0
                            ? $"There is no demo called '{demo}' (this build has none)."
                            : $"There is no demo called '{demo}'. Demos: {string.Join(", ", demoNames.Order(StringComparer.Ordinal))}.";
                        return null;
                    }

                    options = options with { Demo = demo };
                    break;
                default:
                    // Quotes the whole argument, not the split name, so the player sees what was
                    // typed, such as "--colour=red".
                    error = arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.";
                    return null;
            }

            // The "or" patterns all belong to the one "is" test, so the null check covers every
            // name listed. It comes after the switch, so the flag is already set, but returning
            // null discards it.
            if (inlineValue is not null && name is "--help" or "--headless" or "--stats" or "--unpaced" or "--verbose" or "--soak")
            {
                error = $"{name} takes no value.";
                return null;
            }
        }

        // Combinations are checked once all options are known, so their order on the command line
        // does not matter.
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window; leave out --headless (run under xvfb-run -a where there is no display).";
            return null;
        }

        if (options.ReportPath is not null && options.Autoplay is null)
        {
            error = "--report writes what the automatic player did; give --autoplay too.";
            return null;
        }

        return options;
    }

    /// <summary>
    /// False when <paramref name="arg"/> holds U+FFFD or a lone surrogate: what bytes that are not UTF-8
    /// become on the way in. A path made of them would land somewhere the player never named.
    /// </summary>
    private static bool IsValidText(string arg)
    {
        for (var i = 0; i < arg.Length; i++)
        {
            var c = arg[i];
            // Any low surrogate seen here is unpaired, because the low half of a valid pair is
            // skipped further down.
            if (c == '\uFFFD' || char.IsLowSurrogate(c))
            {
                return false;
            }

            if (char.IsHighSurrogate(c))
            {
                // The length test comes first, so a high surrogate at the very end is refused
                // without reading past the string.
                if (i + 1 >= arg.Length || !char.IsLowSurrogate(arg[i + 1]))
                {
                    return false;
                }

                // Steps over the low half of the pair. For 'a' followed by a pair at 1 and 2, the
                // index moves from 1 to 2 and the loop goes on at 3; without this the low half
                // would be refused as unpaired.
                i++;
            }
        }

        return true;
    }

    /// <summary>
    /// Replaces one char with one '?', so the length stays the same. Valid pairs are replaced too:
    /// a single emoji shows as "??".
    /// </summary>
    private static string Printable(string arg)
    {
        var text = new System.Text.StringBuilder(arg.Length);
        foreach (var c in arg)
        {
            text.Append(char.IsSurrogate(c) || c == '\uFFFD' ? '?' : c);
        }

        return text.ToString();
    }

    /// <summary>Takes the option's value (inline after '=' or the next argument); the error when there is none.</summary>
    private static string? TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string value)
    {
        string? found = null;
        if (inlineValue is not null)
        {
            // An inline value is taken whatever it starts with, so "--report=--x" is the way to
            // pass a value with two leading dashes.
            found = inlineValue;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            // Advances the caller's index onto the value, so the loop's own step lands on the next
            // option. In "--frames --stats" nothing is taken and the index stays put.
            found = args[++i];
        }

        value = found ?? "";
        // Blank text counts as missing, so "--frames=" and a quoted space both give the error. The
        // out value is then unfit for use, though it is never null.
        return string.IsNullOrWhiteSpace(found) ? $"{name} needs a value." : null;
    }

    /// <summary>
    /// Lists the demos in the order given and returns the text without printing it.
    /// </summary>
    public static string Usage(IEnumerable<(string Name, string Description)> demos)
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("Brindlecote: walk, gather, build.");
        text.AppendLine();
        text.AppendLine("Usage: Brindlecote [options]");
        text.AppendLine();
        text.AppendLine("Options:");
        text.AppendLine("  --headless           Run without a window (no graphics library is loaded).");
        text.AppendLine("  --frames N           Run N frames, then exit (headless runs 60 unless told).");
        text.AppendLine("  --screenshot FILE    Write a PNG of the last frame to FILE, then exit.");
        text.AppendLine("  --data-dir DIR       Keep saves and settings in DIR instead of the per-user data folder.");
        text.AppendLine("  --seed N             Start the game's random source from N (headless default 1; the window picks one).");
        text.AppendLine("  --autoplay [POLICY]  Let the automatic player play: greedy (default) or random. In the window any");
        text.AppendLine("                       key or click hands control back; headless it ends when the level is done or stuck.");
        text.AppendLine("  --report FILE        With --autoplay: write what it did as JSON to FILE at exit.");
        text.AppendLine("  --demo NAME          Show a demo scene instead of the game (see below).");
        text.AppendLine("  --stats              Print the first-frame time and frame times at exit.");
        text.AppendLine("  --unpaced            Draw frames back to back instead of at the display's rate.");
        text.AppendLine("  --verbose            Also print debug lines (every decision of the hired workers).");
        text.AppendLine("  --check-image FILE   Check that a PNG shows more than one colour (exit 0), then exit.");
        text.AppendLine("  --soak               Test aid: play headless in real time until SIGTERM/SIGINT (or --frames),");
        text.AppendLine("                       earning a coin a second and printing it (for kill and restart tests).");
        text.AppendLine("  --write-icon FILE    Write the game's icon as a 256-pixel PNG to FILE (for a desktop entry), then exit.");
        text.AppendLine("  -h, --help           Show this text.");
        text.AppendLine();
        text.AppendLine("Demos:");
        // Notes whether the loop ran, so the sequence is walked only once and needs no count.
        var any = false;
        foreach (var (name, description) in demos)
        {
            // Pads names to 20 columns so the descriptions line up; a longer name is not cut but
            // pushes its description to the right.
            text.AppendLine(CultureInfo.InvariantCulture, $"  {name,-20} {description}");
            any = true;
        }

        if (!any)
        {
            text.AppendLine("  (none in this build)");
        }

        text.AppendLine();
        text.AppendLine("Without a display (no DISPLAY on Linux) run with --headless, or under xvfb-run -a.");
        return text.ToString();
    }
}
