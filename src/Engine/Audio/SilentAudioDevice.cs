namespace Engine.Audio;

/// <summary>The headless device: nothing is heard, every voice is recorded (what, when, how loud, until when).</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public sealed class Record
    {
        internal Record(int voice, AudioClip clip, in AudioVoiceStart start)
        {
            this.voice = voice;
            this.clip = clip;
            clipName = clip.name;
            startTime = start.time;
            startSeconds = start.startSeconds;
            volume = start.volume;
            lastVolume = start.volume;
            pitch = start.pitch;
            loop = start.loop;
        }

        public int voice { get; }
        public AudioClip clip { get; }
        public string clipName { get; }
        /// <summary>Real seconds since start-up when the voice began.</summary>
        public double startTime { get; }
        /// <summary>Where in the clip the voice began, in seconds.</summary>
        public float startSeconds { get; }
        /// <summary>Loudness when it began.</summary>
        public float volume { get; }
        /// <summary>Loudness as last set.</summary>
        public float lastVolume { get; internal set; }
        public float pitch { get; internal set; }
        public bool loop { get; }
        public bool paused { get; internal set; }
        /// <summary>When it was stopped; null while it plays.</summary>
        public double? stopTime { get; internal set; }
        public bool isPlaying => stopTime is null;
    }

    readonly List<Record> _history = new();
    readonly Dictionary<int, Record> _live = new();
    int _nextVoice;

    public bool isReady => true;

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<Record> played => _history;

    public int CountPlayed(string clipName)
    {
        int n = 0;
        foreach (var r in _history)
            if (r.clipName == clipName) n++;
        return n;
    }

    public int playingCount => _live.Count;

    public void Clear() => _history.Clear();

    public int Play(AudioClip clip, in AudioVoiceStart start)
    {
        int voice = ++_nextVoice;
        var record = new Record(voice, clip, start);
        _history.Add(record);
        _live[voice] = record;
        return voice;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_live.TryGetValue(voice, out var r)) r.lastVolume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_live.TryGetValue(voice, out var r)) r.pitch = pitch;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_live.TryGetValue(voice, out var r)) r.paused = paused;
    }

    public void Stop(int voice, double time)
    {
        if (_live.Remove(voice, out var r)) r.stopTime = time;
    }

    public void Update(double time) { }
}
