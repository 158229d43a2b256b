using System.Globalization;
using System.Numerics;
using Flipora.Engine.Input;

namespace Flipora.Engine.Hosting;

/// <summary>
/// Runs a play script, one step a line (# starts a comment); the first failed step stops it, naming its line on the error
/// writer (the output, unless another is given). A quit the game asks for ends the script.
/// </summary>
public sealed class ScriptRunner(AutomationDriver driver, TextWriter output, Func<string> state, TextWriter? errors = null)
{
    private readonly TextWriter _errors = errors ?? output;

    /// <summary>Asked before each step; true ends the script there, as a quitting game would.</summary>
    public Func<bool>? QuitRequested { get; init; }

    public int Run(string file)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine($"{file}: cannot read: {e.Message}");
            return 2;
        }
        return Run(lines, file);
    }

    public int Run(IReadOnlyList<string> lines, string file = "script")
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#');
            if (hash >= 0)
            {
                text = text[..hash];
            }
            text = text.Trim();
            if (text.Length == 0)
            {
                continue;
            }
            if (QuitRequested?.Invoke() == true)
            {
                return 0;
            }
            try
            {
                RunStep(text);
            }
            catch (AutomationException e)
            {
                _errors.WriteLine($"{file}:{i + 1}: {text}: {e.Message}");
                return 1;
            }
        }
        return 0;
    }

    private void RunStep(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var host = driver.Host;
        switch (words[0])
        {
            case "wait":
                Need(words, 2);
                host.StepSeconds(Number(words[1]));
                break;
            case "frames":
                Need(words, 2);
                host.Step((int)Number(words[1]));
                break;
            case "key":
                Need(words, 3);
                driver.HoldKey(KeyOf(words[1]), Number(words[2]));
                break;
            case "touch":
                Need(words, 4);
                driver.Touch(new Vector2(Number(words[1]), Number(words[2])), Number(words[3]));
                break;
            case "press":
                Need(words, 2);
                driver.Press(words[1]);
                break;
            case "show":
                Need(words, 2);
                driver.Show(words[1]);
                break;
            case "state":
                output.WriteLine(state());
                break;
            case "expect":
                Need(words, 3);
                Check(words, timed: false);
                break;
            case "until":
                Need(words, 4);
                Check(words, timed: true);
                break;
            default:
                throw new AutomationException($"unknown step \"{words[0]}\"");
        }
    }

    private void Check(string[] words, bool timed)
    {
        var last = timed ? words.Length - 1 : words.Length;
        var seconds = timed ? Number(words[^1]) : 0;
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
        var met = timed ? driver.Host.StepUntil(condition, seconds) : condition();
        if (!met)
        {
            throw new AutomationException(timed ? $"not met within {seconds.ToString(CultureInfo.InvariantCulture)} s: {found()}" : found());
        }
    }

    private static void Need(string[] words, int count)
    {
        if (words.Length < count)
        {
            throw new AutomationException($"\"{words[0]}\" needs {count - 1} argument(s)");
        }
    }

    private static float Number(string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) && value >= -1e6f && value <= 1e6f
            ? value
            : throw new AutomationException($"\"{word}\" is not a number");

    private static Key KeyOf(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key is not Key.None and not Key.Count
            ? key
            : throw new AutomationException($"unknown key \"{name}\"");
}
