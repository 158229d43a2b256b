using Flipora.Engine.Core;

namespace Flipora.Game.Table;

/// <summary>The magazine display: up to three balls shown, the most a game holds (a classic game's).</summary>
public sealed class BallHolderScript : Behaviour
{
    public GameObject? Ball1;
    public GameObject? Ball2;
    public GameObject? Ball3;
    public GameObject? Ball4;
    public GameObject? Ball5;
    public int BallCount;

    public void SetBallCount(int ballCount)
    {
        BallCount = ballCount;
        Ball1?.SetActive(ballCount >= 1);
        Ball2?.SetActive(ballCount >= 2);
        Ball3?.SetActive(ballCount >= 3);
        Ball4?.SetActive(false);
        Ball5?.SetActive(false);
    }
}
