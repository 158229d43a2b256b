/*
 * Builds the rating request and stores the player's answer in the game state's RateUsState. Both
 * answers save the model at once and close only the topmost popup; agreeing also opens the store
 * page.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>Asks for a rating in the store; each decline is counted, an acceptance stops the question for good.</summary>
public sealed class RateGamePopupView : YesNoPopupView
{
    /// <summary>The value of <see cref="GameStateVO.RateUsState"/> once the player agreed to rate.</summary>
    public const int RatedState = 5;

    public static GameObject Build()
    {
        var view = UiKit.ViewRoot<RateGamePopupView>(ScreenIds.RateGamePopup);
        var frame = UiKit.Popup(view.Transform, new Vector2(460, 460), "Rate us");
        var panel = frame.Panel;
        view.Panel = panel;
        for (var i = 0; i < 5; i++)
        {
            // Spaces the stars 74 apart around the centre and raises them into a shallow arch: x
            // runs -148, -74, 0, 74, 148 and y runs 120, 126, 132, 126, 120. The middle star gets
            // 12, the odd indices 6 and the outer ones nothing.
            UiKit.Decoration("Star" + (i + 1), panel, "ui/icon_star", new Vector2(-148 + i * 74, 120 + (i == 2 ? 12 : i % 2 == 1 ? 6 : 0)),
                new Vector2(64, 64));
        }
        UiKit.Label("Message", panel, "Enjoying Flipora? Give us five stars in the store!", UiKit.BodySize, new Vector2(0, 22),
            new Vector2(380, 100));
        view.YesButton = UiKit.Button(nameof(YesButton), panel, "RATE", ButtonColor.Green, new Vector2(0, -84), new Vector2(260, 84), 34);
        view.NoButton = UiKit.Button(nameof(NoButton), panel, "LATER", ButtonColor.Grey, new Vector2(0, -174), new Vector2(200, 68), 26);
        return view.GameObject;
    }

    /// <summary>
    /// The answer is saved before the store page opens, so it is already kept when the player
    /// leaves for the browser.
    /// </summary>
    public override void YesButtonClick()
    {
        UiKit.PlayButtonClick();
        var model = GameModel.Instance;
        model.gameState.RateUsState = RatedState;
        model.Save();
        UiKit.OpenPage(SettingsConstants.StoreUrl);
        ScreenHolder.Instance.CloseLastPopup();
    }

    /// <summary>
    /// Adds one to the stored number and saves it, so the count carries over to later runs.
    /// </summary>
    public override void NoButtonClick()
    {
        UiKit.PlayButtonClick();
        var model = GameModel.Instance;
        model.gameState.RateUsState += 1;
        model.Save();
        ScreenHolder.Instance.CloseLastPopup();
    }
}
