/*
 * Keeps raylib's sounds in step with the voices the host lists each frame. Apply matches voices by
 * id: a new or changed one gets a fresh alias, a known one only has its settings updated (and its
 * loop restarted), and one no longer listed is stopped and unloaded. Clips become raylib sounds on
 * first use and stay cached until Dispose. If the constructor could not open a device, Apply and
 * Dispose both return at once.
 */
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>
/// Plays the host's voices: one sound per clip, one alias per playing voice so voices overlap. Without an
/// audio device the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<int, Sound> _clips = new();
    private readonly Dictionary<long, Voice> _voices = new();
    private readonly HashSet<long> _seen = new();
    private readonly bool _ready;

    public RaylibAudio()
    {
        RL.InitAudioDevice();
        _ready = RL.IsAudioDeviceReady();
    }

    public void Apply(AudioFrame frame)
    {
        if (!_ready) return;
        RL.SetMasterVolume(frame.MasterVolume);
        _seen.Clear();
        foreach (var v in frame.Voices)
        {
            _seen.Add(v.Id);
            // A new id leaves voice null; a known id with another clip or generation is released
            // and started afresh. A finished voice that does not loop stays in the map, so it is
            // not replayed while still listed.
            if (!_voices.TryGetValue(v.Id, out var voice) || voice.ClipId != v.Clip.Id || voice.Generation != v.Generation)
            {
                if (voice != null) Release(voice);
                voice = new Voice(v.Clip.Id, v.Generation, RL.LoadSoundAlias(SoundFor(v.Clip)));
                _voices[v.Id] = voice;
                RL.PlaySound(voice.Sound);
            }
            else if (v.Loop && !RL.IsSoundPlaying(voice.Sound))
            {
                RL.PlaySound(voice.Sound);
            }
            RL.SetSoundVolume(voice.Sound, v.Volume);
            RL.SetSoundPitch(voice.Sound, Math.Clamp(v.Pitch, 0.1f, 4f));
            // Maps a pan of -1, 0 and 1 to 1, 0.5 and 0.
            RL.SetSoundPan(voice.Sound, Math.Clamp(0.5f - v.Pan * 0.5f, 0f, 1f));
        }
        foreach (var (id, voice) in _voices.ToArray())
        {
            if (_seen.Contains(id)) continue;
            Release(voice);
            _voices.Remove(id);
        }
    }

    private static void Release(Voice voice)
    {
        RL.StopSound(voice.Sound);
        RL.UnloadSoundAlias(voice.Sound);
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var s)) return s;
        // Must come from raylib's allocator, because UnloadWave below frees it.
        var data = (float*)RL.MemAlloc((uint)(clip.Samples.Length * sizeof(float)));
        for (var i = 0; i < clip.Samples.Length; i++) data[i] = clip.Samples[i];
        var wave = new Raylib_cs.Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
        s = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        _clips[clip.Id] = s;
        return s;
    }

    public void Dispose()
    {
        if (!_ready) return;
        // Aliases share their clip's sample data, so they go before the clips.
        foreach (var v in _voices.Values) Release(v);
        foreach (var s in _clips.Values) RL.UnloadSound(s);
        RL.CloseAudioDevice();
    }

    private sealed record Voice(int ClipId, int Generation, Sound Sound);
}
