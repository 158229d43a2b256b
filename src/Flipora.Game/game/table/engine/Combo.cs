using System.Globalization;
using System.Numerics;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;

namespace Flipora.Game.Table;

/// <summary>
/// The running combo of a table: hits within <see cref="LevelEngine.ComboTime"/> of each other add up, and the sum (with the
/// multiplier from the eleventh hit) is cashed into the banked score when the time runs out, flying to the score as a text.
/// </summary>
public sealed class Combo
{
    private readonly LevelEngine _engine;

    public Combo(LevelEngine engine) => _engine = engine;

    /// <summary>Hits in the running combo.</summary>
    public int Hits { get; private set; }

    /// <summary>Score of the running combo, before the multiplier.</summary>
    public long Score { get; private set; }

    /// <summary>What cashing the running combo would bank now, its multiplier included; 0 while none runs.</summary>
    public int CashValue => (int)((Hits < 11 ? 1f : Hits / 10f) * Score);

    /// <summary>Seconds until the combo is cashed; at most 0 when none runs.</summary>
    public float TimeLeft { get; private set; }

    /// <summary>One hit of a scoring element; a double-up report (below ten hits) cashes the combo instead of showing it.</summary>
    public void Report(long score, bool isDoubleUp)
    {
        TimeLeft = LevelEngine.ComboTime;
        Hits += 1;
        Score += score;
        var n = Hits;
        var colour = n >= 50 ? "#ff2508ff" : n >= 40 ? "#ff3c08ff" : n >= 30 ? "#ff6508ff" : n >= 20 ? "#ffc208ff" : n >= 10 ? "#fff008ff" : "";
        if (n < 10 && isDoubleUp)
        {
            if (Score != 0)
            {
                CashSoon();
            }
            return;
        }
        if (_engine.ComboText?.GetComponent<Text>() is { } text)
        {
            text.Value = TextOf(n, Score, colour);
        }
    }

    /// <summary>
    /// Cashes the combo in this frame's check: while the game is paused the frame lasts nothing, so it is cashed on the first
    /// frame after the pause.
    /// </summary>
    public void CashSoon()
    {
        TimeLeft = 0.001f;
        Check(GameTime.DeltaTime);
    }

    /// <summary>Cashes the combo now, even in a frame that began paused (the game ended from the menu).</summary>
    public void CashNow()
    {
        TimeLeft = 0.001f;
        Check(MathF.Max(GameTime.DeltaTime, TimeLeft));
    }

    /// <summary>Counts the time down by the elapsed seconds and cashes the combo when it runs out.</summary>
    public void Check(float elapsed)
    {
        if (TimeLeft <= 0)
        {
            return;
        }
        TimeLeft -= elapsed;
        if (TimeLeft > 0)
        {
            return;
        }
        if (Score != 0)
        {
            var value = CashValue;
            if (ObjectFactory._getNewObject(Prefabs.FloatTextScoreGlobal) is { } item)
            {
                item.GameObject.SetActive(true);
                if (item.GetComponent<Text>() is { } label)
                {
                    label.Value = (value > 0 ? "+" : "") + value.ToString("N0", CultureInfo.InvariantCulture);
                }
                item.Transform.SetParent(_engine.Transform, false);
                item.Transform.LocalPosition = _engine.ComboText?.Transform.LocalPosition ?? Vector3.Zero;
                item.GetComponent<FloatTextScoreGlobal>()!.Animate(value);
            }
            _engine._scoreInstant += value;
            _engine.ScoreBanked();
        }
        Hits = 0;
        Score = 0;
        if (_engine.ComboText?.GetComponent<Text>() is { } comboText)
        {
            comboText.Value = "";
        }
    }

    /// <summary>The combo text for n hits worth s points in colour c.</summary>
    public static string TextOf(int n, long s, string c)
    {
        var invariant = CultureInfo.InvariantCulture;
        if (n == 1)
        {
            return s <= 0 ? $"{n} hit" : $"{n} hit \n {s.ToString("#,##0", invariant)}";
        }
        var head = $"<color={c}> {n} hits \n  </color>";
        if (s <= 0)
        {
            return head;
        }
        if (n <= 10)
        {
            return head + s.ToString("#,##0", invariant);
        }
        return head + s.ToString("#,##0", invariant) + $"<color={c}> x{(n / 10f).ToString("N1", invariant)}</color>";
    }
}
