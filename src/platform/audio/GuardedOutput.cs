// The device behind the sound service, held so that a device that fails leaves the game running silent.
using Hollowfield.Platform.Diagnostics;

namespace Hollowfield.Platform.Audio;

/// <summary>Every call to the device goes through here; the first one that throws drops the device for the silent one.</summary>
internal sealed class GuardedOutput(GameLog log)
{
    private IAudioOutput _output = new SilentAudioOutput();

    /// <summary>True when a real device plays the voices.</summary>
    public bool Ready { get; private set; }

    /// <summary>Closes the device in use and opens <paramref name="output"/>; false (with a notice) when it will not open.</summary>
    public bool Use(IAudioOutput output)
    {
        if (_output is not SilentAudioOutput) try { _output.Close(); } catch (Exception) { /* already gone */ }
        _output = new SilentAudioOutput();
        Ready = false;
        bool opened;
        try { opened = output.Open(); }
        catch (Exception ex) { log.Notice($"audio: the sound device failed to open ({ex.Message}); running silent"); return false; }
        if (!opened) { log.Notice("audio: no sound device; running silent"); return false; }
        _output = output;
        Ready = output is not SilentAudioOutput;
        return true;
    }

    public void Start(int voice, AudioClip clip, bool loop, in VoiceMix mix)
    {
        if (!Ready) return;
        try { _output.StartVoice(voice, clip, loop, mix); } catch (Exception ex) { Fail(ex); }
    }

    public void Update(int voice, in VoiceMix mix)
    {
        if (!Ready) return;
        try { _output.UpdateVoice(voice, mix); } catch (Exception ex) { Fail(ex); }
    }

    public void Stop(int voice)
    {
        if (!Ready) return;
        try { _output.StopVoice(voice); } catch (Exception ex) { Fail(ex); }
    }

    public void Room(in RoomSound room)
    {
        if (!Ready) return;
        try { _output.SetRoom(room); } catch (Exception ex) { Fail(ex); }
    }

    private void Fail(Exception ex)
    {
        _output = new SilentAudioOutput();
        Ready = false;
        log.Notice($"audio: the sound device failed ({ex.Message}); running silent");
    }
}
