/*
 * Holds a full-screen advert's four timers, error and flags as one value, and writes and reads
 * them as an unmarked binary sequence.
 */
using Flipora.Game.Ads;

namespace Flipora.Services.Ads;

/// <summary>What a full-screen advert (interstitial or rewarded video) holds between frames, as a recorded game keeps it.</summary>
internal readonly record struct FullScreenAdState(
    AdTimer Load, AdTimer Open, AdTimer ShowFailed, AdTimer Closed, AdError ShowError, double At, bool Showing, bool Ready)
{
    public void WriteTo(BinaryWriter w)
    {
        Load.WriteTo(w);
        Open.WriteTo(w);
        ShowFailed.WriteTo(w);
        Closed.WriteTo(w);
        w.Write(ShowError.Code);
        // A null description is stored as empty text, so it reads back as empty and not as null.
        w.Write(ShowError.Description ?? "");
        w.Write(At);
        w.Write(Showing);
        w.Write(Ready);
    }

    /// <summary>
    /// Arguments are evaluated from left to right, so their order must match WriteTo exactly.
    /// </summary>
    public static FullScreenAdState ReadFrom(BinaryReader r) => new(
        AdTimer.ReadFrom(r), AdTimer.ReadFrom(r), AdTimer.ReadFrom(r), AdTimer.ReadFrom(r), new AdError(r.ReadInt32(), r.ReadString()),
        r.ReadDouble(), r.ReadBoolean(), r.ReadBoolean());
}
