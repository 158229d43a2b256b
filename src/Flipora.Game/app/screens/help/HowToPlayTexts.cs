/*
 * Supplies the wording of the how-to-play pages, with colour tags placed inside the strings. Text
 * that names no bound key is constant, while text that does is a method taking Key arrays, which
 * HowToPlayPopupView.ShowKeys calls at each showing. Those methods pass each array through Keys,
 * which wraps the label from KeyLabels in the key colour. ControlRows drives both the building and
 * the filling of the controls page.
 */
using Flipora.Engine.Input;
using Flipora.Game.Controls;

namespace Flipora.Game.Screens;

/// <summary>
/// What the how-to-play pages say. The texts that name keys are made from the keys as bound, so a key re-bound in the options
/// reads right the next time the pages open.
/// </summary>
public static class HowToPlayTexts
{
    /// <summary>The gold of the interface, for the lead word of a paragraph.</summary>
    private const string Lead = "<color=#ffd440>";

    /// <summary>A pale cyan, for the keys.</summary>
    private const string KeyColour = "<color=#8ee6ff>";

    /// <summary>
    /// Closes either colour, so each Lead or KeyColour needs one End after it, or the colour would
    /// run on into the text that follows.
    /// </summary>
    private const string End = "</color>";

    /// <summary>
    /// Indexed by page number in ShowPage, so the order must follow the Pages array and a new page
    /// needs an entry here.
    /// </summary>
    public static readonly string[] Headings = ["Controls", "Launch", "Scoring", "Upgrades and tilt", "Card game", "Classic game"];

    /// <summary>The rows of the controls page: the name of the object, what the player reads, the action whose keys it shows.</summary>
    public static readonly (string Name, string Label, GameAction Action)[] ControlRows =
    [
        ("LeftFlipper", "Left flipper", GameAction.LeftFlipper),
        ("RightFlipper", "Right flipper", GameAction.RightFlipper),
        ("Plunger", "Plunger", GameAction.Plunger),
        ("NudgeLeft", "Nudge left", GameAction.NudgeLeft),
        ("NudgeUp", "Nudge up", GameAction.NudgeUp),
        ("NudgeRight", "Nudge right", GameAction.NudgeRight),
        ("Menu", "Pause", GameAction.Menu),
        ("Back", "Back", GameAction.Back),
    ];

    /// <summary>
    /// Fixed text: the mouse, touch and gamepad controls named here do not come from the ActionMap,
    /// so a change to them has to be written here by hand.
    /// </summary>
    public const string OtherControls =
        "Mouse or touch: hold anywhere to pull the plunger while the ball waits in its lane; then click the left or right half of the window to flip.\n" +
        "Gamepad: the shoulders flip, A launches, Start pauses, B goes back.";

    /// <summary>
    /// Takes the whole plunger array, so the sentence names what KeyLabels makes of all its keys
    /// and not just the first, unlike the first-ball hint of LevelScreenView.
    /// </summary>
    public static string Launch(Key[] plunger) =>
        $"{Lead}PLUNGER{End}  Hold {Keys(plunger)} to pull the plunger back: the longer you hold, the harder the launch. Let go to fire.\n\n" +
        $"{Lead}SKILL SHOT{End}  A target blinks over the launch lane. Let go at the right moment so the ball runs through it while it is lit, for a bonus.\n\n" +
        $"{Lead}BALL SAVED{End}  Lose a ball in the first seconds after its launch and it comes back once.";

    /// <summary>
    /// The 1.5 seconds, the 11th hit and the 1,000 points are plain words here, not read from the
    /// rules of the game. Whoever changes those rules must change this text too.
    /// </summary>
    public const string Scoring =
        Lead + "COMBOS" + End + "  Hits within 1.5 seconds of each other build a combo. From the 11th hit on, its points are multiplied: " +
        "x1.1, x1.2 and up. Keep the ball busy!\n\n" +
        Lead + "COINS" + End + "  Pick them up on the table. When the game ends, every 1,000 points pays one more coin.\n\n" +
        Lead + "GEMS" + End + "  Buy a second chance when your last ball drains, or unlock a table at once.";

    /// <summary>
    /// The three arrays share one type, so a call with them swapped still compiles and names the
    /// wrong keys. The order is left, up, right, as in the sentence.
    /// </summary>
    public static string UpgradesAndTilt(Key[] left, Key[] up, Key[] right) =>
        $"{Lead}UPGRADES{End}  Spend coins on the elements of a table: UPGRADE on the table selector. Each element rises through up to " +
        "five levels, and every level scores more. A table fully upgraded unlocks the next one.\n\n" +
        $"{Lead}TILT{End}  Nudge the table with {Keys(left)}, {Keys(up)} and {Keys(right)} to steer the ball. Nudge too often in a few " +
        "seconds and the table warns you, then tilts: the flippers die until the ball drains. Its points are kept.";

    /// <summary>
    /// Red, black, collect: the order counts here as well, since each array lands in its own
    /// sentence.
    /// </summary>
    public static string CardGame(Key[] red, Key[] black, Key[] collect) =>
        $"{Lead}DOUBLE UP{End}  On some tables a hole opens a card game that stakes your whole score.\n\n" +
        $"Guess the colour of the next card: {Keys(red)} for red, {Keys(black)} for black. A right guess doubles the stake, a wrong one loses it.\n\n" +
        $"{Keys(collect)} collects the stake and goes back to the table.";

    /// <summary>
    /// One array for each number of players, from one to four, in rising order. The three
    /// best-known limits in the text, three balls, four players and ten scores, are written out and
    /// must be kept in step with the game by hand.
    /// </summary>
    public static string Classic(Key[] one, Key[] two, Key[] three, Key[] four) =>
        $"{Lead}CLASSIC{End}  Beside PLAY on the table selector, CLASSIC plays the table as you have upgraded it, for its score alone: " +
        "three balls and an extra ball at a high score, but no coins, gems, second chances or adverts.\n\n" +
        $"{Lead}PLAYERS{End}  Up to four take turns, ball by ball, each with their own balls and score: the button under CLASSIC, or " +
        $"{Keys(one)}, {Keys(two)}, {Keys(three)} and {Keys(four)} on the selector, set how many.\n\n" +
        $"{Lead}HIGH SCORES{End}  A score among a table's ten best asks for your initials. Classic games keep a list of their own.";

    /// <summary>The keys as bound, in their own colour.</summary>
    public static string Keys(Key[] keys) => KeyColour + KeyLabels.Of(keys) + End;
}
