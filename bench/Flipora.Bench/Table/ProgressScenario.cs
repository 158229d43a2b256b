using System.Diagnostics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Upgrades;
using Flipora.Services.Setup;

namespace Flipora.Bench.Table;

/// <summary>
/// The economy of a table as a fair player meets it: the bot of <see cref="BotScenario"/> plays game after game on one profile,
/// from the state in which a player reaches the table (table 1: a new profile), declines every second chance, and after each
/// game buys the cheapest next upgrade of the table while it can afford one, until the table is fully upgraded. One player's
/// games vary a lot, so five players (five profiles, five runs of chance) are averaged.
/// </summary>
internal static class ProgressScenario
{
    public const string Name = "progress";

    private const int MaxGames = 150;
    private const float MaxGameSeconds = 600;
    private const int Window = 10;
    private const int Players = 5;

    public static int Run(TextWriter output, BenchOptions options)
    {
        var table = options.Table(Prefabs.Level1);
        var number = UpgradeAllPopupView.TableOf(table);
        if (number == 0)
        {
            Console.Error.WriteLine($"table {table} has no upgrades");
            return 2;
        }
        var clock = Stopwatch.StartNew();
        var games = new List<int>();
        var early = new List<double>();
        var late = new List<double>();
        Log.WriteToConsole = false;
        for (var player = 0; player < Players; player++)
        {
            var earned = PlayToFullProgress(table, number, player);
            if (earned.Count == 0)
            {
                Log.WriteToConsole = true;
                Console.Error.WriteLine($"no table {table}");
                return 2;
            }
            games.Add(earned.Count);
            early.Add(earned.Take(Window).Average());
            late.Add(earned.Skip(Math.Max(0, earned.Count - Window)).Average());
        }
        Log.WriteToConsole = true;
        output.WriteLine($"table: {table}");
        output.WriteLine($"players: {Players}");
        output.WriteLine($"games to full progress: {games.Average():F1} (fewest {games.Min()}, most {games.Max()})");
        output.WriteLine($"early coins per game: {early.Average():F1}");
        output.WriteLine($"late coins per game: {late.Average():F1}");
        output.WriteLine($"run time: {clock.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    /// <summary>One player's games on a new profile until the table is fully upgraded (or the cap): the coins each game brought.</summary>
    private static List<int> PlayToFullProgress(string table, int number, int player)
    {
        var folder = Directory.CreateTempSubdirectory("flipora-progress-").FullName;
        var bot = new TableBot(17 + player, buysSecondChance: false);
        var earned = new List<int>();
        using (var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config")))
        {
            for (var game = 0; game < MaxGames; game++)
            {
                var host = new HeadlessHost();
                session.Boot(host, () => GameScenes.BuildTableScene(GameSession.Setup(withSound: false), table), seed: 1000 * player + 300 + game);
                // The in-table screen builds the table once the wallet's store is ready, on the next frame's boundary.
                host.StepUntil(static () => LevelEngine.Instance is not null, 5);
                if (LevelEngine.Instance is null)
                {
                    Runtime.Reset();
                    break;
                }
                var wallet = PaymentsScript.Instance;
                if (game == 0)
                {
                    // A player reaches table t with every table before it fully upgraded.
                    for (var before = 1; before < number; before++)
                    {
                        wallet.GiveAllTableItems(before);
                    }
                    LevelEngine.Instance!.Init();
                }
                var coins = Balance();
                PlayOneGame(host, bot);
                earned.Add(Balance() - coins);
                BuyCheapest(wallet, number);
                var done = wallet.GetTableProgress(number) >= 1;
                InputState.Reset();
                Runtime.Reset();
                if (done)
                {
                    break;
                }
            }
        }
        Directory.Delete(folder, recursive: true);
        return earned;
    }

    private static int Balance() => Runtime.Services.Get<IVirtualGoodsStore>().GetBalance(PaymentAssets.SoftCurrencyId);

    /// <summary>Plays until the game-over popup has paid its bonus, pressing no to every second chance and OK to the initials.</summary>
    private static void PlayOneGame(HeadlessHost host, TableBot bot)
    {
        var engine = LevelEngine.Instance!;
        var holder = ScreenHolder.Instance;
        var elapsed = 0f;
        while (elapsed < MaxGameSeconds && holder.TopItem.ScreenId != ScreenIds.GameOverPopup)
        {
            if (holder.TopItem.ScreenId == ScreenIds.SecondChancePopup)
            {
                (holder.TopItem.View as SecondChancePopupView)?.OnCloseButtonClick();
            }
            (holder.TopItem.View as InitialsPopupView)?.OnOkButtonClick();
            // The double-up hole's card game waits for the player: one or two guesses, then collect, as the bot bench plays it.
            bot.Act();
            host.Step();
            elapsed += host.FrameTime;
            if (engine._activeBallRigidBody is { } body && TableBot.Escaped(body.Position))
            {
                EngineObject.Destroy(engine._activeBall);
                engine._activeBall = null;
                engine._activeBallRigidBody = null;
                engine.InitBall();
            }
        }
        if (holder.TopItem.ScreenId != ScreenIds.GameOverPopup)
        {
            engine.ForceGameOver();
            (holder.TopItem.View as InitialsPopupView)?.OnOkButtonClick();
        }
        // The popup's slide-in, then the bonus coins' flight to the panel.
        host.StepUntil(() => FloatCashScript.Instance.InFlightCount == 0 && holder.TopItem.ScreenId == ScreenIds.GameOverPopup, 1);
        host.StepSeconds(0.6f);
        host.StepUntil(() => FloatCashScript.Instance.InFlightCount == 0, 10);
    }

    /// <summary>Buys, cheapest first, the next level of the table's elements while the coins cover one.</summary>
    private static void BuyCheapest(PaymentsScript wallet, int table)
    {
        while (true)
        {
            string? cheapest = null;
            var price = int.MaxValue;
            foreach (var element in PaymentAssets.UpgradeElementsOf(table))
            {
                var next = NextLevel(wallet, element);
                if (next is { } id && Counts(wallet, table, id) && wallet.GetVirtualGoodPrice(id) < price)
                {
                    cheapest = id;
                    price = wallet.GetVirtualGoodPrice(id);
                }
            }
            if (cheapest is null || !PaymentsScript.Instance.CanAfford(cheapest))
            {
                return;
            }
            wallet.BuyItem(cheapest);
        }
    }

    private static string? NextLevel(PaymentsScript wallet, UpgradeElement element)
    {
        for (var k = element.LevelCount; k >= 1; k--)
        {
            if (wallet.IsItemOwned(element.ItemId(k)))
            {
                return k == element.LevelCount ? null : element.ItemId(k + 1);
            }
        }
        return element.ItemId(1);
    }

    private static bool Counts(PaymentsScript wallet, int table, string id) => table switch
    {
        1 => wallet.Table1UpgradeIds.Contains(id),
        2 => wallet.Table2UpgradeIds.Contains(id),
        3 => wallet.Table3UpgradeIds.Contains(id),
        _ => wallet.Table4UpgradeIds.Contains(id),
    };
}
