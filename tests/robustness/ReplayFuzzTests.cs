// Damaged replay files: each loads or is refused with the line at fault, the only failure the host expects.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Input;
using Hollowfield.Tests.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Robustness;

/// <summary>
/// Saves a small made-up run and uses the file in two ways. Damaged by Mutator, it must load or
/// throw a FormatException that starts with the file's path; untouched, it must read back equal to
/// what was written. Both tests start from Sample, so an input kind missing there is exercised by
/// neither.
/// </summary>
public class ReplayFuzzTests
{
    private const int Mutations = 1000;

    [Fact]
    public void EveryDamagedReplayLoadsOrIsRefusedWithItsLine()
    {
        using var dir = new TempFolder();
        string path = dir.File("run.replay");
        Sample().Save(path);
        string original = File.ReadAllText(path);
        var failures = new List<string>();
        int refused = 0;
        for (int i = 0; i < Mutations; i++)
        {
            var rng = new Random(i);
            string damaged = Mutator.MutateText(original, rng, out string kind);
            File.WriteAllText(path, damaged);
            // A load that succeeds passes without a look at its result, since a small edit can
            // leave a valid replay.
            try { RunRecording.Load(path); }
            catch (FormatException ex)
            {
                refused++;
                if (!ex.Message.StartsWith(path + ":", StringComparison.Ordinal)) failures.Add($"#{i} ({kind}): refused without the file: {ex.Message}");
            }
            catch (Exception ex) { failures.Add($"#{i} ({kind}): {ex.GetType().Name}: {ex.Message}"); }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(8)));
        // Keeps the test honest: at least 334 of the 1000 must be refused, or the damage was too
        // mild or the loader too lenient to prove anything.
        Assert.True(refused > Mutations / 3, $"only {refused} of {Mutations} damaged replays were refused");
    }

    [Fact]
    public void ARecordingReadsBackAsItWasWritten()
    {
        using var dir = new TempFolder();
        var written = Sample();
        written.Save(dir.File("run.replay"));
        var read = RunRecording.Load(dir.File("run.replay"));
        Assert.Equal(written.Seed, read.Seed);
        Assert.Equal(written.StartPrefs, read.StartPrefs);
        Assert.Equal(written.Frames.Count, read.Frames.Count);
        for (int f = 0; f < written.Frames.Count; f++)
        {
            // Compared one kind of input at a time, so a failure shows which kind was lost.
            var (a, b) = (written.Frames[f].Input, read.Frames[f].Input);
            Assert.Equal(a.Axes, b.Axes);
            Assert.Equal(a.HeldButtons, b.HeldButtons);
            Assert.Equal(a.TappedButtons, b.TappedButtons);
            Assert.Equal(a.HeldKeys, b.HeldKeys);
            Assert.Equal(a.TappedKeys, b.TappedKeys);
            Assert.Equal(a.Contacts, b.Contacts);
        }
    }

    private static RunRecording Sample()
    {
        // The negative seed makes the sign part of the round trip.
        var r = new RunRecording { Seed = -77, Scene = 1 };
        r.StartPrefs.Add(new("Gun0", 1));
        r.StartPrefs.Add(new("Env1UnlockedLvls", 3));
        for (int f = 0; f < 12; f++)
        {
            var frame = new InputFrame();
            // Horizontal cycles through 0, 0.25, 0.5 and 0.75 while Mouse X climbs from -1.5 to
            // 9.5, so zero, negative and fractional values are all recorded.
            frame.AddAxis(InputNames.Horizontal, 0.25f * (f % 4));
            frame.AddAxis(InputNames.MouseX, -1.5f + f);
            // The differing periods mix the held inputs: frame 0 has button and key, frame 1
            // neither, frame 2 only the key and frame 3 only the button.
            if (f % 3 == 0) frame.HoldButton(InputNames.Fire1);
            if (f == 5) frame.TapButton(InputNames.Reload);
            if (f % 2 == 0) frame.HoldKey(Key.LeftShift);
            if (f == 7) frame.TapKey(Key.Escape);
            // The contact moves down one unit a frame, from 360 to 371, so no two frames are
            // alike. The first flag is set on odd frames and the second on frame 9 alone, where
            // both are true.
            frame.SetContact(ScriptedInput.PointerId, new Vector2(640.5f, 360 + f), f % 2 == 1, f == 9);
            r.Frames.Add((1f / 60f, frame.Snapshot()));
        }
        return r;
    }
}
