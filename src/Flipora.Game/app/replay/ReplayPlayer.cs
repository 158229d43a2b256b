using Flipora.Engine.Hosting;
using Flipora.Game.Ads;
using Flipora.Game.Table;

namespace Flipora.Game.Replay;

/// <summary>
/// Plays a kept game back: when the table's game starts it puts the run back at the recording's start, then gives every frame
/// the recorded duration and input, until the game ends or the input runs out.
/// </summary>
public sealed class ReplayPlayer(ReplayFile replay) : IGameTape
{
    private bool _starting;
    private bool _playing;

    public ReplayHeader Header => replay.Header;

    public bool IsPlayback => true;

    /// <summary>The recorded game has begun playing.</summary>
    public bool Started { get; private set; }

    /// <summary>Recorded frames not yet played.</summary>
    public int FramesLeft => replay.Tape.FrameCount - replay.Tape.FramesPlayed;

    /// <summary>The game has been played as far as it was recorded.</summary>
    public bool Done { get; private set; }

    /// <summary>The score the played game ended with (or stood at when the input of an unfinished one ran out).</summary>
    public long Score { get; private set; }

    /// <summary>Why the playback does not show the recorded game; none when it kept in step to the end.</summary>
    public string? Fault { get; private set; }

    public void GameStarting(string table)
    {
        // Only the first game is the recorded one; a game begun from its game-over popup is the viewer's own.
        if (Started)
        {
            return;
        }
        _starting = true;
        if (table != Header.Table)
        {
            Fault = $"the game began on \"{table}\", the recording on \"{Header.Table}\"";
        }
    }

    public float BeforeFrame(float realDelta)
    {
        if (_starting)
        {
            _starting = false;
            Started = true;
            _playing = true;
            replay.Tape.Rewind();
            if (Header.Adverts is { } adverts && (!AdsHelperIronSource.TryGet(out var ads) || !ads.RestoreForReplay(adverts, AdvertsState.SeedFor(replay.Tape.Seed))))
            {
                Fault ??= "the adverts were not ready when the game began";
            }
        }
        if (!_playing)
        {
            return realDelta;
        }
        if (replay.Tape.TryPlay(out var recorded))
        {
            return recorded;
        }
        Finish(LevelEngine.TryGet(out var engine) ? engine.Turns.TopScore : 0);
        Fault ??= replay.Tape.Fault;
        if (Fault is null && Header.Finished)
        {
            Fault = $"the recorded input ran out after {replay.Tape.FrameCount} frames before the game ended";
        }
        return realDelta;
    }

    public void GameEnded(long score)
    {
        if (!_playing)
        {
            return;
        }
        Finish(score);
        if (replay.Tape.FramesPlayed != replay.Tape.FrameCount)
        {
            Fault ??= $"the game ended at frame {replay.Tape.FramesPlayed}, the recorded one at frame {replay.Tape.FrameCount}";
        }
    }

    private void Finish(long score)
    {
        _playing = false;
        Done = true;
        Score = score;
    }
}
