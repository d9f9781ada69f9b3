namespace Engine.Audio;

/// <summary>The headless device: nothing is heard, every voice is recorded (what, when, how loud, until when).</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public sealed class Record
    {
        internal Record() { }

        internal void Start(int voice, AudioClip clip, in AudioVoiceStart start)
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
            paused = false;
            stopTime = null;
        }

        public int voice { get; private set; }
        public AudioClip clip { get; private set; } = null!;
        public string clipName { get; private set; } = "";
        /// <summary>Real seconds since start-up when the voice began.</summary>
        public double startTime { get; private set; }
        /// <summary>Where in the clip the voice began, in seconds.</summary>
        public float startSeconds { get; private set; }
        /// <summary>Loudness when it began.</summary>
        public float volume { get; private set; }
        /// <summary>Loudness as last set.</summary>
        public float lastVolume { get; internal set; }
        public float pitch { get; internal set; }
        public bool loop { get; private set; }
        public bool paused { get; internal set; }
        /// <summary>When it was stopped; null while it plays.</summary>
        public double? stopTime { get; internal set; }
        public bool isPlaying => stopTime is null;
    }

    /// <summary>How many of the latest voices <see cref="played"/> keeps.</summary>
    public const int HistoryCapacity = 1024;

    // Voices playing at once that the device is sized for up front; more still play, their table grows.
    const int LiveCapacity = 64;

    // A long run plays without end: the history keeps the latest voices, and a stopped voice that falls out of
    // it is reused for the next one. The records for a full history are made with the device, so the first
    // thousand sounds of a run make no garbage either.
    readonly RingList<Record> _history = new(HistoryCapacity);
    readonly Stack<Record> _free = new(HistoryCapacity);
    readonly Dictionary<string, int> _playedByName = new();
    readonly Dictionary<int, Record> _live = new(LiveCapacity);
    int _nextVoice;

    public SilentAudioDevice()
    {
        for (int i = 0; i < HistoryCapacity; i++) _free.Push(new Record());
    }

    public bool isReady => true;

    /// <summary>The latest voices started (up to <see cref="HistoryCapacity"/>), oldest first.</summary>
    public IReadOnlyList<Record> played => _history;

    /// <summary>Voices of the clip started since the device was made or last cleared, kept in the history or not.</summary>
    public int CountPlayed(string clipName) => _playedByName.TryGetValue(clipName, out int n) ? n : 0;

    public int playingCount => _live.Count;

    public void Clear()
    {
        for (int i = 0; i < _history.Count; i++) Reuse(_history[i]);
        _history.Clear();
        _playedByName.Clear();
    }

    public int Play(AudioClip clip, in AudioVoiceStart start)
    {
        int voice = ++_nextVoice;
        var record = _free.Count > 0 ? _free.Pop() : new Record();
        record.Start(voice, clip, start);
        if (_history.Add(record, out var dropped)) Reuse(dropped);
        ref int played = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_playedByName, record.clipName, out _);
        played++;
        _live[voice] = record;
        return voice;
    }

    // A voice still playing stays the caller's (it may loop for the whole run); only a stopped one is reused.
    void Reuse(Record r)
    {
        if (!r.isPlaying) _free.Push(r);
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
