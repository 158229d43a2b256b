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
}
