using System.Globalization;
using System.Numerics;
using Flipora.Engine.Input;

namespace Flipora.Engine.Hosting;

/// <summary>
/// Runs a play script, one step a line (# starts a comment; a value in double quotes may hold # and spaces). The whole
/// script is read first: a line that is not a valid step stops it before anything runs (exit 2), naming its line. Then
/// the first failed step stops it (exit 1), naming its line on the error writer (the output, unless another is given).
/// A quit the game asks for ends the script, and so does a host that was stopped: the steps it cut short are not failures, and
/// whoever stopped it knows why and what the run's exit code is.
/// </summary>
public sealed class ScriptRunner(AutomationDriver driver, TextWriter output, Func<string> state, TextWriter? errors = null)
{
    public const int MaxWaitSeconds = 3600;
    public const int MaxFrames = 1_000_000;

    private readonly TextWriter _errors = errors ?? output;

    /// <summary>Asked before each step; true ends the script there, as a quitting game would.</summary>
    public Func<bool>? QuitRequested { get; init; }

    public int Run(string file)
    {
        if (ScriptFile.Read(file, out var problem) is not { } lines)
        {
            _errors.WriteLine(problem);
            return 2;
        }
        return Run(lines, file);
    }

    public int Run(IReadOnlyList<string> lines, string file = "script")
    {
        var steps = new List<(int Line, string Text, Action Run)>();
        for (var i = 0; i < lines.Count; i++)
        {
            string[] words;
            try
            {
                words = Words(lines[i]);
                if (words.Length == 0)
                {
                    continue;
                }
                steps.Add((i + 1, string.Join(' ', words), Parse(words)));
            }
            catch (AutomationException e)
            {
                _errors.WriteLine($"{file}:{i + 1}: {lines[i].Trim()}: {e.Message}");
                return 2;
            }
        }

        foreach (var (line, text, run) in steps)
        {
            if (QuitRequested?.Invoke() == true || driver.Host.Stopped)
            {
                return 0;
            }
            try
            {
                run();
            }
            catch (AutomationException) when (driver.Host.Stopped)
            {
                return 0;
            }
            catch (AutomationException e)
            {
                _errors.WriteLine($"{file}:{line}: {text}: {e.Message}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>The words of a line up to its comment; a double-quoted word keeps its spaces and # signs.</summary>
    private static string[] Words(string line)
    {
        var words = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
            }
            else if (c == '#')
            {
                break;
            }
            else if (c == '"')
            {
                var close = line.IndexOf('"', i + 1);
                if (close < 0)
                {
                    throw new AutomationException("a quoted value is not closed");
                }
                words.Add(line[(i + 1)..close]);
                i = close + 1;
            }
            else
            {
                var from = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    i++;
                }
                words.Add(line[from..i]);
            }
        }
        return words.ToArray();
    }

    /// <summary>Checks a step's words and returns what it does.</summary>
    private Action Parse(string[] words)
    {
        var host = driver.Host;
        switch (words[0])
        {
            case "wait":
                Need(words, 2);
                var seconds = Number(words[1], 0, MaxWaitSeconds, "seconds");
                return () => host.StepSeconds(seconds);
            case "frames":
                Need(words, 2);
                var frames = Whole(words[1], MaxFrames);
                return () => host.Step(frames);
            case "key":
                Need(words, 3);
                var key = KeyOf(words[1]);
                var hold = Number(words[2], 0, MaxWaitSeconds, "seconds");
                return () => driver.HoldKey(key, hold);
            case "touch":
                Need(words, 4);
                var at = new Vector2(Number(words[1], -1e6f, 1e6f, "a position"), Number(words[2], -1e6f, 1e6f, "a position"));
                var touch = Number(words[3], 0, MaxWaitSeconds, "seconds");
                return () => driver.Touch(at, touch);
            case "down":
            case "up":
                Need(words, 2);
                var held = words[0] == "down";
                if (PadOf(words[1]) is { } pad)
                {
                    return () => InputState.SetPadButton(pad, held);
                }
                var control = KeyOf(words[1]);
                return () => InputState.SetKey(control, held);
            case "angle":
                Need(words, 2);
                return () => output.WriteLine("angle: " + FormatAngle(driver.Get(words[1]).Transform.Angle));
            case "press":
                Need(words, 2);
                return () => driver.Press(words[1]);
            case "show":
                Need(words, 2);
                return () => driver.Show(words[1]);
            case "state":
                return () => output.WriteLine(state());
            case "expect":
                Need(words, 3);
                return Check(words, timed: false);
            case "until":
                Need(words, 4);
                return Check(words, timed: true);
            default:
                throw new AutomationException($"unknown step \"{words[0]}\"");
        }
    }

    private Action Check(string[] words, bool timed)
    {
        var last = timed ? words.Length - 1 : words.Length;
        var seconds = timed ? Number(words[^1], 0, MaxWaitSeconds, "seconds") : 0;
        Func<bool> condition;
        Func<string> found;
        switch (words[1])
        {
            case "screen":
                var id = words[2];
                condition = () => driver.TopScreen == id;
                found = () => $"the screen on top is \"{driver.TopScreen ?? "none"}\"";
                break;
            case "active":
            case "inactive":
                var path = words[2];
                var wanted = words[1] == "active";
                condition = () => driver.Find(path).Found is { } go && go.ActiveInHierarchy == wanted;
                found = () => driver.Find(path) is { Found: { } go } ? $"\"{path}\" is {(go.ActiveInHierarchy ? "active" : "inactive")}" : driver.Find(path).Describe(path);
                break;
            case "text":
                Need(words, timed ? 5 : 4);
                var textPath = words[2];
                var value = string.Join(' ', words[3..last]);
                condition = () => driver.ReadText(textPath) == value;
                found = () => driver.Find(textPath).Found is null ? driver.Find(textPath).Describe(textPath) : $"the text is \"{driver.ReadText(textPath) ?? "(no text)"}\"";
                break;
            default:
                throw new AutomationException($"unknown expectation \"{words[1]}\"");
        }
        return () =>
        {
            var met = timed ? driver.Host.StepUntil(condition, seconds) : condition();
            if (!met)
            {
                throw new AutomationException(timed ? $"not met within {seconds.ToString(CultureInfo.InvariantCulture)} s: {found()}" : found());
            }
        };
    }

    private static void Need(string[] words, int count)
    {
        if (words.Length < count)
        {
            throw new AutomationException($"\"{words[0]}\" needs {count - 1} argument(s)");
        }
    }

    private static float Number(string word, float min, float max, string what)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            throw new AutomationException($"\"{word}\" is not a number");
        }
        return value >= min && value <= max
            ? value
            : throw new AutomationException($"{word} is out of range: {what} from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
    }

    private static int Whole(string word, int max) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value <= max
            ? value
            : throw new AutomationException($"\"{word}\" is not a whole number of frames from 0 to {max.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Degrees with one decimal in (-180, 180], counter-clockwise positive; the wrap comes after the rounding, so a turn just short
    /// of -180 reads 180.0, and a turn just short of 0 reads 0.0, never -0.0.
    /// </summary>
    internal static string FormatAngle(float degrees)
    {
        var turned = Math.Round(Math.IEEERemainder(degrees, 360), 1, MidpointRounding.AwayFromZero);
        if (turned <= -180)
        {
            turned += 360;
        }
        if (turned == 0)
        {
            turned = 0;
        }
        return turned.ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>A pad button as a script names it: Pad followed by the engine's name of the button (PadA, PadStickDown).</summary>
    private static PadButton? PadOf(string name)
    {
        const string prefix = "Pad";
        if (name.Length <= prefix.Length || !name.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }
        var button = name[prefix.Length..];
        // Only a button's own name: no numbers, no lists of names.
        return Enum.TryParse<PadButton>(button, out var pad) && pad != PadButton.Count && pad.ToString() == button
            ? pad
            : throw new AutomationException($"unknown pad button \"{name}\"");
    }

    private static Key KeyOf(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key is not Key.None and not Key.Count
            ? key
            : throw new AutomationException($"unknown key \"{name}\"");
}
