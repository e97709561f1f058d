// The fight as a player hears it in the shipped places: a zombie from behind is heard first, and on its side; a horde
// is heard by its nearest; the captions say what matters when they are on, and nothing when they are off.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Progress.Settings;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Hollowfield.Tests.Scenarios;

/// <summary>
/// Each test loads a shipped level through EmptyLevel, which switches its zombies off, and then
/// puts in just the zombies it needs, so what is heard can be traced to them. The tests step the
/// world frame by frame and read the audio service's list of played sounds, its active voices, or
/// the lines the captions show. ClearPlayed has to come after the setup steps and before the span
/// being judged, or sounds from the setup would count.
/// </summary>
public class HeardFightTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, -1f)]
    [InlineData(2, 1f)]
    public void AZombieComingFromBehindIsHeardOnItsSideBeforeItIsSeen(int scene, float side)
    {
        // The zombie is placed in front and the player is then turned round, so the sides swap:
        // with side 1 it starts on the right and ends up behind on the left. That is why the
        // expected pan has the opposite sign to side, and why side 1 expects the caption with the
        // arrow pointing left.
        using var h = EmptyLevel(scene, out _);
        var settings = h.World.Require<PlayerSettings>();
        settings.Set(GameSettings.Captions, 1);
        var eye = Camera.Main(h.World)!.Transform;
        var ahead = Flat(eye.Forward);
        var right = Vector3.Cross(Vector3.UnitY, ahead);
        // Behind and to one side, walking in: out of the view until it is at the player's shoulder.
        var feet = h.Find("Player").Transform.Position with { Y = 0 };
        var zombie = h.World.Copy(h.Content.GetTemplate("Walker"), feet + ahead * 9f + right * (5f * side) + new Vector3(0, 1.2f, 0),
            Quaternion.Identity).Get<NewEnemyAI>()!;
        // Turned before the list is cleared and the zombie provoked, so nothing it utters while
        // still in view can count as the first sound.
        TurnAround(h, eye, ahead);
        var audio = h.World.Require<IAudio>();
        var captions = h.World.FindComponent<SoundCaptions>()!;
        audio.ClearPlayed();
        zombie.Provoke();
        float halfView = settings.Get(Setting.FieldOfView) / 2f;

        PlayedSound? first = null;
        float angleWhenHeard = 0f;
        bool captioned = false;
        for (int frame = 0; frame < 60 * 8 && !(captioned && first != null); frame++)
        {
            h.Step();
            // The cast to a nullable makes "no match" come back as null instead of a default
            // struct, so ??= keeps looking until the first real match and then holds it. Roots are
            // compared because the sound may come from a child of the zombie, such as its Voice.
            first ??= audio.Played.Cast<PlayedSound?>().FirstOrDefault(p => p!.Value.Source.Transform.Root == zombie.Transform.Root);
            // Taken once, in the frame the sound is first found; zero stands for "not measured
            // yet".
            if (first != null && angleWhenHeard == 0f) angleWhenHeard = AngleOffView(eye, zombie.Transform.Position);
            // Latched, because a caption goes away again after its hold time.
            captioned |= captions.Shown.Any(c => c.Contains("Zombie behind", StringComparison.Ordinal));
        }

        Assert.True(first.HasValue, "the zombie walking up behind was never heard");
        output.WriteLine($"scene {scene}: first heard {first.Value.Clip} at gain {first.Value.Gain:0.000}, pan {first.Value.Pan:0.00}, {angleWhenHeard:0}° off the view's middle; captions {string.Join(" | ", captions.Shown)}");
        // The 20° margin keeps a zombie at the very edge of the view from passing: with a field of
        // view of 70, the angle must be above 35 + 20 = 55°.
        Assert.True(angleWhenHeard > halfView + 20f, $"it was first heard {angleWhenHeard:0}° off the view's middle, in sight (half the view is {halfView}°)");
        Assert.True(first.Value.Gain > 0.01f, $"the first sound of it was all but silent (gain {first.Value.Gain})");
        Assert.True(MathF.Sign(first.Value.Pan) == -MathF.Sign(side), $"heard on the wrong side (pan {first.Value.Pan}) once the player turned round");
        Assert.True(captioned, "no 'Zombie behind' caption while it came up behind with captions on");
        Assert.Contains(side > 0 ? "« Zombie behind" : "Zombie behind »", captions.Shown);
    }

    [Fact]
    public void AHordeIsHeardByItsNearestAndNeverTakesMoreThanItsSlots()
    {
        using var h = EmptyLevel(1, out _);
        var audio = h.World.Require<IAudio>();
        var feet = h.Find("Player").Transform.Position with { Y = 0 };
        var template = h.Content.GetTemplate("Walker");
        var zombies = new List<NewEnemyAI>();
        for (int i = 0; i < 160; i++)
        {
            float a = i * 2.39996f, r = 3f + i * 0.25f; // a sunflower spiral from 3 m out to 43 m
            // The absolute value of the sine folds the spiral onto the half plane on the +Z side
            // of the player.
            var at = feet + new Vector3(MathF.Cos(a) * r, 1.2f, MathF.Abs(MathF.Sin(a)) * r);
            zombies.Add(h.World.Copy(template, at, Quaternion.Identity).Get<NewEnemyAI>()!);
        }
        audio.ClearPlayed();
        // The ten are picked by where they start, 3 to 5.25 m out along the ground, and stay the
        // same ten however the horde moves afterwards.
        var nearest = zombies.OrderBy(z => Vector3.Distance(z.Transform.Position, feet)).Take(10).Select(z => z.Transform.Root).ToList();
        var heard = new HashSet<Transform>();
        int most = 0, farHeard = 0;
        long seen = 0;
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            h.Step();
            // Voices with no spatial blend, such as the ambience, are left out, since the limit
            // checked below is for positioned ones.
            int positioned = Enumerable.Range(0, audio.ActiveVoiceCount).Count(i => audio.VoiceAt(i).Mix.SpatialBlend > 0f);
            most = Math.Max(most, positioned);
            // Reads only the sounds added by this step, which are the last ones in the list. If
            // the list has 50 entries and the total went from 117 to 120, it starts at 47 and
            // reads three.
            for (int i = audio.Played.Count - (int)(audio.TotalPlayed - seen); i < audio.Played.Count; i++)
            {
                var source = audio.Played[i].Source.Transform;
                heard.Add(source.Root);
                if (Vector3.Distance(source.Position, feet) > 32f) farHeard++;
            }
            seen = audio.TotalPlayed;
        }
        int nearHeard = nearest.Count(heard.Contains);
        output.WriteLine($"most positioned voices {most}, refused {audio.Refused}, nearest ten heard {nearHeard}, beyond 32 m heard {farHeard}");
        // The lower bound of 1 stops a silent level from passing.
        Assert.InRange(most, 1, AudioSystem.MaxPositionedVoices);
        Assert.True(nearHeard >= 9, $"only {nearHeard} of the ten nearest zombies were heard in ten seconds");
        Assert.Equal(0, farHeard);
    }

    [Fact]
    public void CaptionsAreOffUntilTheSettingIsOnAndThenSayTheEmptyClickAndTheKill()
    {
        using var h = EmptyLevel(1, out var input);
        var captions = h.World.FindComponent<SoundCaptions>()!;
        var gun = h.World.FindComponents<Hollowfield.Game.Player.WeaponBase>().First(g => g.Owner.ActiveInHierarchy);
        // Magazine and reserve are both emptied, so the trigger has no round to fire and none to
        // reload.
        gun.bulletsInClip = 0;
        gun.bulletsLeft = 0;
        h.StepSeconds(1.5f);
        void Pull()
        {
            input.Hold("Fire1");
            h.Step(2);
            input.Release("Fire1");
            h.Step(20);
        }

        Pull();
        Assert.Empty(captions.Shown);
        // Shows that the click did sound, so the empty caption list above is due to the setting
        // and not to a silent gun.
        Assert.True(h.World.Require<IAudio>().CountPlayed(gun.dryFireSound!.Name) > 0, "the empty gun never clicked");

        h.World.Require<PlayerSettings>().Set(GameSettings.Captions, 1);
        Pull();
        Assert.Contains("Click: out of ammunition", captions.Shown);
        Assert.True(captions.lines[^1].Owner.Parent!.ActiveSelf, "the newest caption's box is not shown");
        // Outlasts the hold time, so the list is empty before the kill is tried.
        h.StepSeconds(captions.holdSeconds + 0.5f);
        Assert.Empty(captions.Shown);

        var eye = Camera.Main(h.World)!.Transform;
        var zombie = h.World.Copy(h.Content.GetTemplate("Walker"), eye.Position with { Y = 1.2f } + Flat(eye.Forward) * 4f,
            Quaternion.Identity).Get<NewEnemyAI>()!;
        // One hit point left, so a single hit is enough to kill.
        zombie.Owner.Get<Hollowfield.Game.Player.Health>()!.totalHealth = 1f;
        gun.bulletsInClip = gun.clipSize;
        Pull();
        Assert.True(zombie.IsDead, "the shot at the zombie in the crosshair did not kill it");
        Assert.Contains("Kill", captions.Shown);
    }

    [Fact]
    public void AZombieStandingStillMakesNoStepsAndADeadOneFallsSilent()
    {
        using var h = EmptyLevel(1, out _);
        var audio = h.World.Require<IAudio>();
        var eye = Camera.Main(h.World)!.Transform;
        var zombie = h.World.Copy(h.Content.GetTemplate("Walker"), eye.Position with { Y = 1.2f } + Flat(eye.Forward) * 8f,
            Quaternion.Identity).Get<NewEnemyAI>()!;
        var voice = zombie.Transform.Find("Voice")!.Owner.Get<ZombieVoice>()!;
        zombie.Owner.Get<Hollowfield.Platform.Navigation.NavAgent>()!.isStopped = true;
        h.Step();
        audio.ClearPlayed();
        // Longer than the longest pause between groans, so at least one groan falls due in the
        // span.
        h.StepSeconds(voice.groanMax + 1f);
        var still = audio.Played.Where(p => p.Source == voice.Owner).Select(p => p.Clip).ToList();
        Assert.DoesNotContain(still, c => voice.steps.Any(s => s.Name == c));
        // The groan must be there, otherwise a voice that made no sound at all would pass the
        // check for steps.
        Assert.Contains(voice.Owner.Get<AudioSource>()!.clip!.Name, still);

        zombie.Owner.Get<Hollowfield.Game.Player.Health>()!.TakeDamage(1e6f);
        // The frame after death is stepped and then cleared, so a sound made in dying is not held
        // against the silence that follows.
        h.Step();
        audio.ClearPlayed();
        h.StepSeconds(voice.groanMax + 1f);
        Assert.DoesNotContain(audio.Played, p => p.Source == voice.Owner);
    }

    [Fact]
    public void EachPlaceHasItsOwnAmbienceAndEcho()
    {
        var heard = new List<(string Loop, RoomSound Room)>();
        foreach (int scene in new[] { 1, 2 })
        {
            using var h = EmptyLevel(scene, out _);
            h.Step(30);
            var audio = h.World.Require<IAudio>();
            // An ambience is recognised as an unpositioned voice whose clip lasts at least 5
            // seconds, which leaves out short unpositioned sounds.
            var loops = Enumerable.Range(0, audio.ActiveVoiceCount).Select(audio.VoiceAt)
                .Where(v => v.Mix.SpatialBlend == 0f && v.Clip.Length >= 5f).Select(v => v.Clip.Name).ToList();
            Assert.True(loops.Count == 1, $"scene {scene} should have one ambience under the fight, has [{string.Join(", ", loops)}]");
            Assert.True(audio.Room.Reverb > 0f && audio.Room.Decay > 0f, $"scene {scene} has no echo of its own");
            heard.Add((loops[0], audio.Room));
        }
        Assert.NotEqual(heard[0].Loop, heard[1].Loop);
        Assert.NotEqual(heard[0].Room, heard[1].Room);
    }

    private static void TurnAround(GameHarness h, Transform eye, Vector3 ahead)
    {
        var input = new ScriptedInput();
        h.World.Require<IVirtualInput>().AddSource(input);
        input.SetAxis("Mouse X", 4f);
        // A dot product below -0.98 means within about 11.5° of facing straight back; the turn has
        // 300 frames to get there.
        Assert.True(h.StepUntil(() => Vector3.Dot(Flat(eye.Forward), ahead) < -0.98f, 60 * 5), "the player never turned round");
        input.SetAxis("Mouse X", 0f);
        h.Step(10);
    }

    private static float AngleOffView(Transform eye, Vector3 at)
    {
        // Both directions are flattened, so height plays no part: 0° is straight ahead and 180°
        // straight behind, without telling left from right. The clamp is needed because rounding
        // can push the cosine just past 1, where Acos gives NaN.
        float cos = Vector3.Dot(Flat(eye.Forward), Flat(at - eye.Position));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>
    /// The vector needs some horizontal part; one pointing straight up or down would become zero
    /// and normalise to NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return Vector3.Normalize(v);
    }

    /// <summary>
    /// Steps once before switching off the zombies found, so those that appear in the first frame
    /// are included; ones copied in later stay active. SelectedEnv is written to match the scene, 0
    /// for scene 1 and 1 for scene 2. The caller owns the harness and must dispose of it.
    /// </summary>
    private static GameHarness EmptyLevel(int scene, out ScriptedInput input)
    {
        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", scene - 1);
        var h = GameHarness.FromContent(scene, [Hollowfield.Game.GameAssembly.Assembly], prefs, seed: 4);
        h.Step();
        foreach (var other in h.World.FindComponents<NewEnemyAI>()) other.Owner.SetActive(false);
        input = new ScriptedInput();
        h.World.Require<IVirtualInput>().AddSource(input);
        return h;
    }
}
