/*
 * Feeds the replay reader one broken or odd input per case and checks the exact refusal, the
 * memory taken and the time. A case's name is its key: Make turns it into a path, building
 * file-level cases itself and leaving the rest to Damaged, which edits the header or tape of one
 * shared good recording. One theory reads the path in-process through ReplayFile.Read, another
 * runs the game's replay command on it, and a fact checks how card keys missing from a header are
 * filled in. A new case needs the same name in the attribute and in one of the two switches.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Flipora.Game.Replay;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Replay;

/// <summary>
/// Recordings that are not ones, or are damaged, are refused saying where, within a bounded memory and time: never a crash,
/// never a hang, never gigabytes asked for because a count said so.
/// </summary>
public sealed class DamagedReplayTests : IDisposable
{
    /// <summary>
    /// One good recording serves all the cases, so an edit made through Packed must not stay in its
    /// Header or Tape, or later cases would start from damaged data.
    /// </summary>
    private static readonly KeptRecording Kept = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each gets a folder of its own and
    /// the fixed file name in Make cannot clash.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-damaged-replay-").FullName;

    /// <summary>
    /// Recursive, since the folder may hold a subfolder: the "a folder" case makes one in place of
    /// the file.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Makes the case's file and gives its path.</summary>
    private string Make(string name)
    {
        var path = Path.Combine(_folder, "case.replay");
        switch (name)
        {
            case "a text file":
                File.WriteAllText(path, "shopping list");
                break;
            case "an empty file":
                File.WriteAllBytes(path, []);
                break;
            // Opening a pipe for reading normally blocks until someone opens it for writing, so a
            // reader that opens before checking the file's kind would hang here.
            case "a pipe no one writes to":
                Process.Start("mkfifo", [path]).WaitForExit();
                break;
            // Returns the device itself and makes nothing in the folder. It never ends, so reading
            // it to the end would never finish.
            case "/dev/zero":
                return "/dev/zero";
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a file of 17 MB":
                using (var file = File.Create(path))
                {
                    // Sets the length without writing content: 17 << 20 is 17,825,792 bytes, just
                    // over the 16,777,216 a recording may take, so the size alone must refuse it.
                    file.SetLength(17 << 20);
                }
                break;
            // Unpacks properly but does not start with the recording's signature, hence "not a
            // recording" rather than "damaged at byte".
            case "some other compressed file":
                File.WriteAllBytes(path, KeptRecording.Packed("hello"u8.ToArray()));
                break;
            case "a small file that unpacks past 64 MB":
                // 65 MB of zeros pack to very little, so the file passes the 16 MB size check and
                // only the limit of 64 MB on unpacked bytes can stop it.
                File.WriteAllBytes(path, KeptRecording.Packed(KeptRecording.Content("{}", new byte[65 << 20])));
                break;
            case "its compressed data cut in half":
                // Cuts the kept file's own bytes, not a repacked copy: how much of the header
                // still unpacks, the 1390 in the expected message, depends on how that file was
                // compressed.
                var whole = File.ReadAllBytes(KeptRecording.Path);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "a header declaring a 400 MB text":
                var content = new MemoryStream();
                using (var w = new BinaryWriter(content))
                {
                    w.Write("FLIPORA-REPLAY\n"u8);
                    // The length takes five bytes, yet the refusal names byte 15, where the length
                    // starts, right after the 15-byte signature. Only the two bytes of "{}" follow
                    // it.
                    w.Write7BitEncodedInt(400_000_000);
                    w.Write("{}"u8);
                }
                File.WriteAllBytes(path, KeptRecording.Packed(content.ToArray()));
                break;
            default:
                File.WriteAllBytes(path, Damaged(name));
                break;
        }
        return path;
    }

    /// <summary>
    /// Header cases change the JSON, tape cases overwrite bytes in place. In the tape, FrameCountAt
    /// is where the four-byte frame count lies, with the frames' length four bytes on and the first
    /// frame eight bytes on: bytes 2982 and 2990 of the unpacked recording in the expected
    /// messages. An unknown name throws, so a misspelt case fails instead of testing nothing.
    /// </summary>
    private static byte[] Damaged(string name) => name switch
    {
        "\"Keys\": null" => Kept.Packed(header: h => h["Keys"] = null),
        "a flipper bound to null" => Kept.Packed(header: h => h["Keys"]!["LeftFlipper"] = null),
        "a flipper bound to key 9999" => Kept.Packed(header: h => h["Keys"]!["LeftFlipper"] = new JsonArray(9999)),
        "a card key bound to key 9999" => Kept.Packed(header: h => h["Keys"]!["CardRed"] = new JsonArray(9999)),
        "\"Balances\": null" => Kept.Packed(header: h => h["Balances"] = null),
        "a header of another shape" => Kept.Packed(header: h => h["Score"] = "lots"),
        "a table outside the tables' folder" => Kept.Packed(header: h => h["Table"] = "Levels/../../../etc/passwd"),
        "a header of a newer format" => Kept.Packed(header: h => h["Format"] = 9),
        "a game of five players" => Kept.Packed(header: h => h["PlayerCount"] = 5),
        "a header of this format without the table's fingerprint" => Kept.Packed(header: h => h["Format"] = ReplayHeader.CurrentFormat),
        "frame bytes of FF" => Kept.Packed(tape: t => t.AsSpan(Kept.FrameCountAt + 8).Fill(0xFF)),
        "a frame count of 2^31-1" => Kept.Packed(tape: t => BitConverter.TryWriteBytes(t.AsSpan(Kept.FrameCountAt), int.MaxValue)),
        "a frames' length of 2^31-1" => Kept.Packed(tape: t => BitConverter.TryWriteBytes(t.AsSpan(Kept.FrameCountAt + 4), int.MaxValue)),
        "a screen of 10^30 pixels" => Kept.Packed(tape: t => BitConverter.TryWriteBytes(t.AsSpan(Kept.FrameCountAt - 8), 1e30f)),
        "a key count of 2^31-1" => Kept.Packed(tape: t => BitConverter.TryWriteBytes(t.AsSpan(56), int.MaxValue)),
        // The first frame made one of touches: at step 0, one touch, in slot 200 of the 10 there are.
        "a frame naming touch 200" => Kept.Packed(tape: t => ((byte[])[4, 0, 1, 200, 0]).CopyTo(t, Kept.FrameCountAt + 8)),
        "another version of the table" => Kept.Packed(header: h =>
        {
            // The kept recording has no TableHash and is still read, being of an older format.
            // Raising Format to the current one makes the fingerprint required, so the hash set
            // next is looked at.
            h["Format"] = ReplayHeader.CurrentFormat;
            // Accepted as a fingerprint but not equal to the table's, so the command answers
            // "recorded on another version of this table" and does not call the file damaged.
            h["TableHash"] = new string('0', 64);
        }),
        "this version of the table" => Kept.Packed(header: h =>
        {
            h["Format"] = ReplayHeader.CurrentFormat;
            // Computed from the table's files at run time, so the case still matches after the
            // table is edited.
            h["TableHash"] = TableFingerprint.Of(GameSession.AssetsDirectory, "Levels/morvik");
        }),
        // No keys named: the default keys, which the game was played with.
        "\"Keys\": {}" => Kept.Packed(header: h => h["Keys"] = new JsonObject()),
        "a header of 22 MB of balances" => Kept.Packed(header: h =>
        {
            var balances = new JsonObject();
            // Each entry takes about 15 bytes as JSON, such as "item100000":1 and its comma, so
            // 1.5 million make some 22.9 MB: under the unpacking limit of 64 MB but far over the 1
            // MB a header may take.
            for (var i = 0; i < 1_500_000; i++)
            {
                balances[$"item{i}"] = 1;
            }
            h["Balances"] = balances;
        }),
        "a byte after the tape" => KeptRecording.Packed(KeptRecording.Content(Kept.Header.ToJsonString(), [.. Kept.Tape, 0])),
        _ => throw new ArgumentException($"no case \"{name}\"", nameof(name)),
    };

    /// <summary>
    /// Positions count bytes of the unpacked content. Byte 15 is the header's length and byte 17
    /// its text, as a length from 128 to 16,383 takes two bytes. The later positions follow from
    /// the kept recording's own sizes, so replacing it or changing how its header is written moves
    /// them.
    /// </summary>
    [Theory]
    [InlineData("a text file", "not a recording")]
    [InlineData("an empty file", "not a recording (it is empty, or not a regular file)")]
    [InlineData("a pipe no one writes to", "not a recording (it is empty, or not a regular file)")]
    [InlineData("/dev/zero", "not a recording (it is empty, or not a regular file)")]
    [InlineData("a folder", "not a recording (it is a folder)")]
    [InlineData("a file of 17 MB", "not a recording (it takes 17825792 bytes, a recording at most 16777216)")]
    [InlineData("some other compressed file", "not a recording")]
    [InlineData("a small file that unpacks past 64 MB", "damaged at byte 67108864 (it unpacks to more than the 67108864 bytes of a recording)")]
    [InlineData("its compressed data cut in half", "damaged at byte 15 (its header of 2725 bytes is longer than the 1390 left)")]
    [InlineData("a header declaring a 400 MB text", "damaged at byte 15 (its header of 400000000 bytes is longer than the 2 left)")]
    [InlineData("a header of 22 MB of balances", "damaged at byte 15 (its header of 22889679 bytes is longer than the 1048576 a header may take)")]
    [InlineData("\"Keys\": null", "damaged at byte 2511 (its header cannot be read at $.Keys)")]
    [InlineData("a flipper bound to null", "damaged at byte 2526 (its header cannot be read at $.Keys.LeftFlipper)")]
    [InlineData("a flipper bound to key 9999", "damaged at byte 17 (its header's Keys.LeftFlipper holds a key this program does not know)")]
    [InlineData("a card key bound to key 9999", "damaged at byte 17 (its header's Keys.CardRed holds a key this program does not know)")]
    [InlineData("\"Balances\": null", "damaged at byte 561 (its header cannot be read at $.Balances)")]
    [InlineData("a header of another shape", "damaged at byte 126 (its header cannot be read at $.Score)")]
    [InlineData("a table outside the tables' folder", "damaged at byte 17 (its header's Table is not a table)")]
    [InlineData("a header of a newer format", "damaged at byte 17 (its header's Format 9 is newer than this program's 1)")]
    [InlineData("a game of five players", "damaged at byte 17 (its header's PlayerCount is not 1 to 4)")]
    [InlineData("a header of this format without the table's fingerprint", "damaged at byte 17 (its header's TableHash is missing)")]
    [InlineData("frame bytes of FF", "damaged at byte 2990 (frame 0 holds parts 0xFF, beyond those of its format)")]
    [InlineData("a frame count of 2^31-1", "damaged at byte 2982 (2147483647 frames in 1839 bytes, with 1839 bytes left)")]
    [InlineData("a frames' length of 2^31-1", "damaged at byte 2982 (1760 frames in 2147483647 bytes, with 1839 bytes left)")]
    [InlineData("a screen of 10^30 pixels", "damaged at byte 2974 (the screen at its start is not a window's size)")]
    [InlineData("a key count of 2^31-1", "damaged at byte 2803 (input recorded with 2147483647 keys and buttons, this program knows 43)")]
    [InlineData("a frame naming touch 200", "damaged at byte 2993 (frame 0 names touch 200 in state 0, beyond the 10 of its format)")]
    [InlineData("a byte after the tape", "damaged at byte 4829 (1 byte follows the recording)")]
    public void A_damaged_recording_is_refused_saying_where_within_300_MB_and_10_seconds(string damage, string message)
    {
        var path = Make(damage);
        string? refused = null;
        long allocated = 0;
        // Read on a thread of its own so that a hang becomes a failed Join. As a background
        // thread, a stuck reader does not keep the test process alive.
        var reader = new Thread(() =>
        {
            // The counter belongs to the current thread and only grows, so it must be read inside
            // this thread. It adds up all that was allocated, including what was collected since,
            // which is stricter than a peak.
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                ReplayFile.Read(path);
            }
            catch (InvalidDataException e)
            {
                // Only InvalidDataException counts as a refusal. When the read succeeds, refused
                // stays null and the test fails on that.
                refused = e.Message;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }) { IsBackground = true };
        reader.Start();

        // Must come before the other checks: refused and allocated are written by the reader
        // thread and are final only once it has ended.
        Assert.True(reader.Join(TimeSpan.FromSeconds(10)), $"reading {damage} took more than 10 s");
        Assert.True(refused is not null, $"{damage} was read as a recording");
        Assert.Equal(message, refused);
        Assert.True(allocated < 300 << 20, $"reading {damage} took {allocated >> 20} MB");
    }

    [Fact]
    public void A_header_from_before_the_card_keys_reads_with_their_defaults_and_one_with_them_keeps_its_own()
    {
        // Guards the test's premise: with a kept recording that already named its card keys, the
        // defaults below would prove nothing.
        Assert.False(Kept.Header["Keys"]!.AsObject().ContainsKey("CardRed"), "the kept recording is no longer one from before the card keys");
        var old = ReplayFile.Read(Kept.Packed()).Header.Keys;
        Assert.Equal(("R", "B", "C"), (string.Join(' ', old.CardRed), string.Join(' ', old.CardBlack), string.Join(' ', old.CardCollect)));

        // Names only CardRed, to show that a key present in the header wins over its default R.
        var own = ReplayFile.Read(Kept.Packed(header: h => h["Keys"]!["CardRed"] = new JsonArray("Q"))).Header.Keys;
        Assert.Equal("Q", string.Join(' ', own.CardRed));
    }

    /// <summary>
    /// The last two cases are good recordings that must play to the end, so that refusing
    /// everything would not pass.
    /// </summary>
    [Theory]
    [InlineData("a pipe no one writes to", 1, "not a recording (it is empty, or not a regular file)")]
    [InlineData("/dev/zero", 1, "not a recording (it is empty, or not a regular file)")]
    [InlineData("a header declaring a 400 MB text", 1, "damaged at byte 15 (its header of 400000000 bytes is longer than the 2 left)")]
    [InlineData("frame bytes of FF", 1, "damaged at byte 2990 (frame 0 holds parts 0xFF, beyond those of its format)")]
    [InlineData("another version of the table", 1, "recorded on another version of this table")]
    [InlineData("this version of the table", 0, null)]
    [InlineData("\"Keys\": {}", 0, null)]
    public void The_replay_command_refuses_a_damaged_recording_with_exit_1_and_one_line_within_300_MB(string damage, int exit, string? message)
    {
        // The limit below is hexadecimal: 0x12C00000 is 300 << 20 bytes. A refusal gets 10
        // seconds, a recording that plays 60, since its whole game is run.
        var path = Make(damage);

        // The managed heap held to 300 MB: a count believed would fail the run instead of passing unseen.
        var run = FliporaProcess.Run(Path.Combine(_folder, "data"), ["--replay", path, "--headless"],
            new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = "0x12C00000" }, timeoutSeconds: exit == 0 ? 60 : 10);

        Assert.True(run.Exit == exit, $"{damage}: exit {run.Exit}\n{run.Output}{run.Errors}");
        if (message is null)
        {
            // Reaching the kept score shows that the game was played again as recorded, not merely
            // that the file was accepted.
            Assert.Contains($"score: {KeptRecording.Score}\n", run.Output, StringComparison.Ordinal);
        }
        else
        {
            // Compares the whole error output, so a stack trace or a second line fails the case
            // too.
            Assert.Equal($"{path}: {message}\n", run.Errors);
            // The data folder is not made beforehand, so its absence shows that the recording was
            // refused before the profile was opened.
            Assert.False(Directory.Exists(Path.Combine(_folder, "data")), "a recording that cannot play opened the player's profile");
        }
    }
}
