// Words on screen for the sounds that matter: a zombie heard behind the player, the click of an empty gun, a kill.
using System.Numerics;
using Hollowfield.Game.Progress.Settings;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Enemies;

/// <summary>A sound that gets a caption when it is heard, and the words.</summary>
[ContentRecord]
public sealed class SoundCaption
{
    /// <summary>The clip that is captioned.</summary>
    public AudioClip? clip;

    /// <summary>What the caption says.</summary>
    public string text = "";
}

/// <summary>
/// Shown only while the Captions setting is on. Captions follow what the sound service plays, not the events behind
/// it, so a caption is never shown for a sound nobody would hear. A zombie counts as heard behind while one of its
/// voices sounds loud enough from behind the listener; the caption says on which side.
/// </summary>
public sealed class SoundCaptions : Component
{
    /// <summary>The caption lines, oldest at the top; each label's parent is its box, shown while the line has words.</summary>
    public List<Label> lines = new();

    /// <summary>Clips that get a caption when heard.</summary>
    public List<SoundCaption> sounds = new();

    /// <summary>Said while a zombie is heard behind; the side is added as «  » marks.</summary>
    public string behindText = "Zombie behind";

    /// <summary>Level a zombie's voice must reach to count as heard behind.</summary>
    [ContentRange(0, 1)] public float behindLevel = 0.04f;

    /// <summary>Seconds a caption stays after its sound.</summary>
    [ContentRange(0.1, 30)] public float holdSeconds = 2.5f;

    // Forward and a sound's direction on the ground: further round than this (about 105°) is behind.
    private const float BehindDot = -0.25f;
    private const double BehindCheck = 0.2;

    private readonly List<(string Text, double Until)> _shown = new();
    private IAudio? _audio;
    private PlayerSettings? _settings;
    private long _heard;
    private double _nextBehindCheck;
    private bool _dirty = true;
    private string _fromLeft = "", _fromRight = "";

    /// <summary>The captions on screen now, oldest first; empty while captions are off.</summary>
    public IEnumerable<string> Shown => _shown.Select(s => s.Text);

    protected override void OnFirstFrame()
    {
        _audio = World.Service<IAudio>();
        _settings = World.Service<PlayerSettings>();
        _heard = _audio?.TotalPlayed ?? 0;
        _fromLeft = "« " + behindText;
        _fromRight = behindText + " »";
        Show();
    }

    protected override void OnFrame()
    {
        if (_audio == null) return;
        bool on = _settings != null && _settings.IsOn(GameSettings.Captions);
        double now = World.Time.UnscaledNow;
        if (!on)
        {
            _heard = _audio.TotalPlayed;
            if (_shown.Count > 0) { _shown.Clear(); _dirty = true; }
        }
        else
        {
            CaptionNewSounds(now);
            if (now >= _nextBehindCheck) { _nextBehindCheck = now + BehindCheck; CaptionBehind(now); }
            for (int i = _shown.Count - 1; i >= 0; i--)
                if (_shown[i].Until <= now) { _shown.RemoveAt(i); _dirty = true; }
        }
        if (_dirty) Show();
    }

    private void CaptionNewSounds(double now)
    {
        long total = _audio!.TotalPlayed;
        var played = _audio.Played;
        int fresh = (int)Math.Min(total - _heard, played.Count);
        _heard = total;
        for (int i = played.Count - fresh; i < played.Count; i++)
            foreach (var s in sounds)
                if (s.clip != null && s.clip.Name == played[i].Clip) Say(s.text, now);
    }

    private void CaptionBehind(double now)
    {
        if (_audio!.Ear is not { } ear) return;
        var forward = Flat(ear.Forward);
        float loudest = 0f, side = 0f;
        for (int i = 0; i < _audio.ActiveVoiceCount; i++)
        {
            var v = _audio.VoiceAt(i);
            if (v.Mix.SpatialBlend <= 0f || v.Mix.Gain < behindLevel || v.Mix.Gain <= loudest || !IsZombie(v.Source)) continue;
            if (Vector3.Dot(Flat(v.Mix.Position - ear.Position), forward) > BehindDot) continue;
            loudest = v.Mix.Gain;
            side = v.Mix.Pan;
        }
        if (loudest <= 0f) return;
        string text = side < -0.2f ? _fromLeft : side > 0.2f ? _fromRight : behindText;
        // One line for the zombie behind, whichever side it is heard from now.
        _shown.RemoveAll(s => s.Text != text && (s.Text == behindText || s.Text == _fromLeft || s.Text == _fromRight));
        Say(text, now);
    }

    private void Say(string text, double now)
    {
        int at = _shown.FindIndex(s => s.Text == text);
        if (at >= 0) _shown.RemoveAt(at);
        _shown.Add((text, now + holdSeconds));
        if (_shown.Count > lines.Count) _shown.RemoveAt(0);
        _dirty = true;
    }

    private void Show()
    {
        _dirty = false;
        for (int i = 0; i < lines.Count; i++)
        {
            var label = lines[i];
            if (!label.Exists()) continue;
            // Filled from the bottom line up, so the newest caption sits in the same place.
            int entry = i - (lines.Count - _shown.Count);
            bool shown = entry >= 0;
            label.text = shown ? _shown[entry].Text : "";
            (label.Owner.Parent ?? label.Owner).SetActive(shown);
        }
    }

    private static bool IsZombie(SceneObject source) => source.Get<ZombieVoice>() != null || source.Get<NewEnemyAI>() != null;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-4f ? v / l : Vector3.Zero;
    }
}
