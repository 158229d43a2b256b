/*
 * Checks the banner's rectangle against those of the balances and popup buttons, at the second
 * chance and again at the game over, in a tall and a wide window. One test plays a whole game
 * through: no banner in play, then the two popups in turn, then a restart that lowers the balances
 * again. RectOf lays out an object's canvas before measuring it, and AssertClearOfTheBanner waits
 * for the banner before comparing, so positions are read as they stand on screen. The window size
 * is shared static state and is put back on disposal.
 */
using System.Drawing;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.UI;
using Flipora.Game.Shell;
using Flipora.Services.Ads;

namespace Flipora.Game.Tests.InGame;

/// <summary>The banner at the end of a game never lies over what the player reads or presses there, in any window shape.</summary>
public sealed class BannerClearanceTests : IDisposable
{
    /// <summary>
    /// These belong to the level screen and stay visible under both popups, so they are checked
    /// with each; the first also serves to measure whether the balances were raised.
    /// </summary>
    private static readonly string[] Balances = ["LevelScreen/SoftCurrencyButton", "LevelScreen/HardCurrencyButton", "LevelScreen/BackButton"];

    /// <summary>
    /// The simulated network always fills, never fails and loads in 1 s, so a missing banner cannot
    /// be put down to chance. One game is already played because a first game gets no second
    /// chance.
    /// </summary>
    private readonly TableRun _run = new(gamesPlayed: 1,
        settings: """{ "adNetwork": { "fillRate": 1, "failureRate": 0, "loadTimeSeconds": 1 } }""");

    public void Dispose()
    {
        InputState.ScreenSize = new Vector2(540, 960);
        _run.Dispose();
    }

    /// <summary>The object's rectangle in the overlay space every canvas shares, laid out for the window as drawn.</summary>
    private RectangleF RectOf(string path)
    {
        var go = _run.Run.Driver.Get(path);
        UIEventSystem.CanvasOf(go)!.UpdateLayout();
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)go.Transform).GetWorldCorners(corners);
        // Taking the extremes of all four corners makes the rectangle independent of the order in
        // which the corners are given.
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private void AssertClearOfTheBanner(IEnumerable<string> paths, string where)
    {
        Assert.True(_run.Run.Host.StepUntil(() => _run.Run.Driver.IsActive(AdOverlay.BannerName), 2f), $"no banner on {where}");
        _run.Run.Host.Step();
        var banner = RectOf(AdOverlay.BannerName);
        foreach (var path in paths)
        {
            // A hidden object could pass the overlap check without proving anything, so it has to
            // be showing first.
            Assert.True(_run.Run.Driver.IsActive(path), $"{path} is not shown on {where}");
            var rect = RectOf(path);
            Assert.False(rect.IntersectsWith(banner), $"on {where} the banner {banner} covers {path} at {rect}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void OnTheSecondChanceAndTheGameOver_NoBalanceNorButtonLiesUnderTheBanner(int width, int height)
    {
        InputState.ScreenSize = new Vector2(width, height);
        _run.Play();
        // Longer than the 1 s load time, so an advert has had time to arrive and its absence in
        // play is a decision.
        _run.Run.Host.StepSeconds(1.5f);
        Assert.False(_run.Run.Driver.IsActive(AdOverlay.BannerName), "a banner over the game in play");

        _run.DrainAll();
        // Gives the popup time to slide in, since a rectangle measured on the way would not be its
        // resting place.
        _run.Run.Host.StepSeconds(0.6f);
        AssertClearOfTheBanner([.. Balances, "SecondChancePopup/Panel/BuyButton", "SecondChancePopup/Panel/CloseButton"], "the second chance");

        _run.Run.Press("SecondChancePopup/Panel/CloseButton");
        Assert.True(_run.Run.Host.StepUntil(() => _run.TopScreen == ScreenIds.GameOverPopup, 1f), "no game over");
        _run.Run.Host.StepSeconds(0.6f);
        AssertClearOfTheBanner(
            [.. Balances, "GameOverPopup/Panel/RestartButton", "GameOverPopup/Panel/UpgradeTableButton", "GameOverPopup/Panel/MenuButton"], "the game over");

        // Play again: the banner goes and the balances come back down to their place at the foot.
        var coinsAtTheEnd = RectOf(Balances[0]);
        _run.Run.Press("GameOverPopup/Panel/RestartButton");
        _run.Run.Host.StepSeconds(0.5f);
        Assert.True(RectOf(Balances[0]).Y < coinsAtTheEnd.Y, "the balances stayed raised in play, with no banner under them");
    }
}
