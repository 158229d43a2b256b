using Flipora.Services.Settings;

namespace Flipora.Game.Tests.Services;

/// <summary>Bindings in the settings file that would take the back key or leave an action without a key are refused, by name.</summary>
public sealed class RefusedBindingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    // Escape on a flipper would leave every popup with the flipper.
    [InlineData("\"leftFlipper\": [\"Escape\"]", "keys.leftFlipper takes the back key (Escape); using Left, LeftShift.", "Escape", "Left LeftShift")]
    [InlineData("\"menu\": [\"P\", \"Escape\"]", "keys.menu takes the back key (Escape); using P.", "Escape", "Left LeftShift")]
    // A back key moved onto a flipper's key gives way, whichever the flipper keeps.
    [InlineData("\"back\": [\"Left\"]", "keys.back takes Left, a key of keys.leftFlipper; using Escape.", "Escape", "Left LeftShift")]
    [InlineData("\"back\": [\"Tab\"]", "keys.back takes Tab, a key of FocusNext; using Escape.", "Escape", "Left LeftShift")]
    [InlineData("\"back\": [\"Backspace\"], \"leftFlipper\": [\"Backspace\", \"A\"]", "keys.back takes Backspace, a key of keys.leftFlipper; using Escape.", "Escape", "Backspace A")]
    [InlineData("\"leftFlipper\": null", "($.keys.leftFlipper): null is not allowed here;", "Escape", "Left LeftShift")]
    [InlineData("\"back\": []", "keys.back has no key; using Escape.", "Escape", "Left LeftShift")]
    [InlineData("\"leftFlipper\": [\"F12\"]", "keys.leftFlipper takes F12, the window's screenshot key; using Left, LeftShift.", "Escape", "Left LeftShift")]
    [InlineData("\"back\": [\"F11\"]", "keys.back takes F11, the window's full-screen key; using Escape.", "Escape", "Left LeftShift")]
    public void ABindingThatTakesTheBackKeyOrLeavesAnActionWithoutOneIsRefused(string keys, string warning, string back, string leftFlipper)
    {
        var config = Path.Combine(_folder.Path, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), $"{{ \"keys\": {{ {keys} }} }}");
        var warnings = new List<string>();

        var settings = SettingsLoader.Load(config, warnings.Add).Settings;

        Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
        Assert.Equal(back, string.Join(' ', settings.Keys.Back));
        Assert.Equal(leftFlipper, string.Join(' ', settings.Keys.LeftFlipper));
    }

    [Fact]
    public void ABackKeyOfItsOwnAndEscapeOnAFlipperAreKept()
    {
        var config = Path.Combine(_folder.Path, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), "{ \"keys\": { \"back\": [\"Backspace\"], \"leftFlipper\": [\"Escape\"] } }");
        var warnings = new List<string>();

        var settings = SettingsLoader.Load(config, warnings.Add).Settings;

        Assert.Empty(warnings);
        Assert.Equal("Backspace", string.Join(' ', settings.Keys.Back));
        Assert.Equal("Escape", string.Join(' ', settings.Keys.LeftFlipper));
    }

    [Theory]
    // A card key on a flipper or the plunger would guess there by reflex; the side the file changed gives way.
    [InlineData("\"cardRed\": [\"Left\"]", "keys.cardRed takes Left, a key of keys.leftFlipper; using R.", "Left LeftShift", "R", "B")]
    [InlineData("\"cardBlack\": [\"Space\"]", "keys.cardBlack takes Space, a key of keys.plunger; using B.", "Left LeftShift", "R", "B")]
    [InlineData("\"leftFlipper\": [\"R\"]", "keys.leftFlipper takes R, a key of keys.cardRed; using Left, LeftShift.", "Left LeftShift", "R", "B")]
    // The flipper gives way to the untouched black key, and its default then takes the red key's Left back from the cards.
    [InlineData("\"leftFlipper\": [\"B\"], \"cardRed\": [\"Left\"]", "keys.cardRed takes Left, a key of keys.leftFlipper; using R.", "Left LeftShift", "R", "B")]
    public void ACardKeySharedWithAFlipperOrThePlungerIsRefused(string keys, string warning, string leftFlipper, string red, string black)
    {
        var config = Path.Combine(_folder.Path, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), $"{{ \"keys\": {{ {keys} }} }}");
        var warnings = new List<string>();

        var k = SettingsLoader.Load(config, warnings.Add).Settings.Keys;

        Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
        Assert.Equal((leftFlipper, red, black), (string.Join(' ', k.LeftFlipper), string.Join(' ', k.CardRed), string.Join(' ', k.CardBlack)));
    }

    [Fact]
    public void AFileFromBeforeTheCardKeysGetsTheirDefaultsAndTheirOwnKeysAreKept()
    {
        var config = Path.Combine(_folder.Path, "config");
        Directory.CreateDirectory(config);
        var file = Path.Combine(config, "settings.json");
        File.WriteAllText(file, "{ \"keys\": { \"plunger\": [\"Space\"] } }");
        var warnings = new List<string>();

        var old = SettingsLoader.Load(config, warnings.Add).Settings.Keys;
        Assert.Empty(warnings);
        Assert.Equal(("R", "B", "C"), (string.Join(' ', old.CardRed), string.Join(' ', old.CardBlack), string.Join(' ', old.CardCollect)));

        // The plunger freed Enter, so the cards may collect on it; written and read back under the cards' own names.
        Assert.True(SettingsLoader.Save(config, "keys", s => s.Keys.CardCollect = [Flipora.Engine.Input.Key.Enter]));
        Assert.Contains("\"cardCollect\": [\n      \"Enter\"", File.ReadAllText(file).ReplaceLineEndings("\n"));
        var saved = SettingsLoader.Load(config, warnings.Add).Settings.Keys;
        Assert.Empty(warnings);
        Assert.Equal("Enter", string.Join(' ', saved.CardCollect));
    }
}
