/*
 * Checks which addresses DesktopUrlOpener hands to the desktop and how it would start the opener
 * program. Record takes the place of the real process start and keeps each start request in
 * _started, so no browser opens and a refusal shows as an empty list. The last test takes the
 * opener from LocalServices, to check the list of pages the game really gives it.
 */
using Flipora.Engine.Storage;
using System.ComponentModel;
using System.Diagnostics;
using Flipora.Services.Pages;
using Flipora.Services.Settings;

namespace Flipora.Game.Tests.Services;

public sealed class UrlOpenerTests
{
    private const string Privacy = "https://www.vellumark.example/privacy-policy";

    private readonly List<ProcessStartInfo> _started = [];

    /// <summary>
    /// Rows with true put the address itself on the allowed list, so only its form can refuse it.
    /// Rows with false are well-formed but not listed; the added "?" shows that the match is exact.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", true)]
    [InlineData("javascript:alert(1)", true)]
    [InlineData("ftp://www.vellumark.example/privacy-policy", true)]
    [InlineData("mailto:someone@vellumark.example", true)]
    [InlineData("--help", true)]
    [InlineData("www.vellumark.example/privacy-policy", true)]
    [InlineData(" " + Privacy, true)]
    [InlineData(Privacy + "\n--new-window", true)]
    [InlineData("", true)]
    [InlineData("https://elsewhere.example/", false)]
    [InlineData(Privacy + "?", false)]
    public void Refuses_anything_but_the_http_pages_of_the_settings(string url, bool inSettings)
    {
        // A page listed in the settings is still refused when it is not a plain http(s) address.
        var opener = new DesktopUrlOpener(inSettings ? [Privacy, url] : [Privacy], Record);

        Assert.False(opener.Open(url));
        Assert.Empty(_started);
    }

    [Fact]
    public void Starts_the_desktop_opener_with_the_address_as_its_one_argument_and_no_shell()
    {
        var opener = new DesktopUrlOpener([Privacy], Record);

        Assert.True(opener.Open(Privacy));

        var start = Assert.Single(_started);
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : DesktopUrlOpener.OpenerProgram, start.FileName);
        // As one ArgumentList entry the address reaches the program whole, with no quoting or
        // splitting. Arguments has to stay empty, because Process.Start rejects a start request
        // that fills both.
        Assert.Equal([Privacy], start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.False(start.UseShellExecute);
    }

    [Fact]
    public void A_missing_opener_program_is_a_refusal_not_a_crash()
    {
        // Process.Start throws this exception when the program cannot be found, so Open has to
        // turn it into false.
        var opener = new DesktopUrlOpener([Privacy], _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open(Privacy));
    }

    [Fact]
    public void The_wired_opener_opens_the_pages_of_the_settings_and_nothing_else()
    {
        // The using declarations are disposed in reverse order: services, then the database, then
        // the folder that holds its file.
        using var folder = new TempFolder();
        var settings = new Settings();
        settings.Pages.TermsOfService = "https://terms.example/t?lang=en&x=1";
        using var database = new ProfileDatabase(Path.Combine(folder.Path, ProfileDatabase.FileName));
        using var services = LocalServices.Create(settings, database, folder.Path, "1.0.0", startProcess: Record);
        var game = services.GameServices;

        Assert.Equal("https://terms.example/t?lang=en&x=1", game.Addresses!.TermsOfServiceUrl);
        Assert.True(game.UrlOpener!.Open(game.Addresses!.TermsOfServiceUrl));
        Assert.True(game.UrlOpener!.Open(game.Addresses!.StoreUrl));
        // The probe address comes from the same settings, but it is not a page for the player, so
        // it is refused and leaves no entry in _started.
        Assert.False(game.UrlOpener!.Open(game.Addresses!.GoogleProbeUrl));
        Assert.Equal([game.Addresses!.TermsOfServiceUrl, game.Addresses!.StoreUrl], _started.Select(s => s.ArgumentList.Single()));
        Assert.Equal(settings.AdNetwork.AppKey, game.App!.AdMediationAppKey);
    }

    /// <summary>
    /// Returning true reports a successful start, so a false from Open in these tests is the
    /// opener's own decision.
    /// </summary>
    private bool Record(ProcessStartInfo start)
    {
        _started.Add(start);
        return true;
    }
}
