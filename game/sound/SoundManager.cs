using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Owns named groups of sound sources: each group is a child object "SoundGroup_" + name that
/// carries one sound source per loaded clip, in the order of loading. Plays, stops and sets the
/// volume of a sound through its source or by group and sound name (a sound's name is its clip's
/// name), and runs volume fades on a tick of 0.02 seconds of game time while any fade is pending.
/// The manager knows nothing of the game's sounds: <see cref="AppSound"/> fills its groups.
/// </summary>
public class SoundManager : Component
{
    /// <summary>When true, the manager's object, with its groups and their sources, survives scene loads.</summary>
    public bool DontDestroyObjectOnLoad = true;

    /// <summary>Resource path prefix of the clips that <see cref="LoadResourcesSound"/> loads, ending in "/".</summary>
    public string SoundFolder = "";

    /// <summary>Name prefix of group objects.</summary>
    public const string SoundGroupNID = "SoundGroup_";

    /// <summary>The pending fades, in the order in which they were started.</summary>
    public List<Fade> fadeStackList = new();

    /// <summary>Seconds between two steps of the fades.</summary>
    public const float FadeTick = 0.02f;

    /// <summary>One pending volume change of one source.</summary>
    public sealed class Fade
    {
        public AudioSource fadeAudio;
        public float targetV;
        public float dir;
        public float time;
        public float vmin;
        public float vmax;

        /// <summary>A fade of <paramref name="a"/> toward <paramref name="v"/>: rising when
        /// <paramref name="d"/> is positive, falling when it is negative, at the pace of one
        /// whole range in <paramref name="t"/> seconds.</summary>
        public Fade(AudioSource a, float v, float d, float t)
        {
            fadeAudio = a;
            targetV = v;
            dir = d;
            time = t;
            if (d < 0f) { vmin = v; vmax = 1f; }
            else { vmin = 0f; vmax = v; }
        }
    }

    protected override void Awake()
    {
        if (DontDestroyObjectOnLoad) Engine.DontDestroyOnLoad(GameObject);
    }

    // ---- Groups and loading ------------------------------------------------------------------

    /// <summary>Creates a new empty group object under the manager. It does not look for an existing
    /// group of that name. Always false.</summary>
    public bool CreateGroup(string name)
    {
        Engine.CreateObject(SoundGroupNID + name, Transform);
        return false;
    }

    /// <summary>The first object of the whole scene named "SoundGroup_" + <paramref name="name"/>,
    /// whichever manager it belongs to; null when there is none.</summary>
    public GameObject? GetGroup(string name) => Engine.FindIncludingInactive(SoundGroupNID + name);

    /// <summary>Adds a new source to this manager's group, gives it the clip at
    /// <see cref="SoundFolder"/> + <paramref name="fileName"/> (none when the resource is missing)
    /// and returns it. Loading the same file twice adds a second source. Null when this manager has
    /// no such group.</summary>
    public AudioSource? LoadResourcesSound(string groupName, string fileName)
    {
        var group = OwnGroup(groupName);
        if (group is null)
        {
            Log.Warning($"SoundManager: no group \"{groupName}\" on '{GameObject.Name}' to load \"{fileName}\" into.");
            return null;
        }
        var source = group.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Resources.LoadAudioClip(SoundFolder + fileName);
        return source;
    }

    /// <summary>The first source of this manager's group, in the order of loading, whose clip is
    /// named exactly <paramref name="soundName"/>; null when none is (a source without a clip has no name).</summary>
    public AudioSource? FindSoundSource(string groupName, string soundName)
    {
        foreach (var s in FindSoundSource(groupName))
            if (s.Clip is { } clip && string.Equals(clip.Name, soundName, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>All sources of this manager's group, in the order of loading; empty when there is no such group.</summary>
    public AudioSource[] FindSoundSource(string groupName) => SourcesOf(OwnGroup(groupName));

    // ---- Playback -----------------------------------------------------------------------------

    /// <summary>Sets the loop flag, then plays the source from its beginning.</summary>
    public void Play(AudioSource? audioSource, bool loop)
    {
        if (audioSource is null) return;
        audioSource.Loop = loop;
        audioSource.Play();
    }

    public void Play(string groupName, string soundName, bool loop) => Play(FindSoundSource(groupName, soundName), loop);

    /// <summary>As <see cref="Play(AudioSource, bool)"/>, except that a playing source is left as it is,
    /// loop flag included.</summary>
    public void PlayDontOverride(AudioSource? audioSource, bool loop)
    {
        if (audioSource is null || audioSource.IsPlaying) return;
        Play(audioSource, loop);
    }

    public void PlayDontOverride(string groupName, string soundName, bool loop) => PlayDontOverride(FindSoundSource(groupName, soundName), loop);

    /// <summary>Plays the source's own clip once over, on top of whatever it plays, at its volume.</summary>
    public void PlayOneShot(AudioSource? audioSource) => audioSource?.PlayOneShot(audioSource.Clip, 1f);

    public void PlayOneShot(string groupName, string soundName) => PlayOneShot(FindSoundSource(groupName, soundName));

    public void Stop(AudioSource? audioSource) => audioSource?.Stop();

    public void Stop(string groupName, string soundName) => Stop(FindSoundSource(groupName, soundName));

    /// <summary>Stops every source of this manager's group of that name.</summary>
    public void Stop(string groupName)
    {
        foreach (var s in FindSoundSource(groupName)) s.Stop();
    }

    /// <summary>Stops every source of this manager, that is of all its groups; other managers' sounds go on.</summary>
    public void StopAllSound()
    {
        var all = new List<AudioSource>();
        GameObject.GetComponentsInChildren(all, includeInactive: true);
        foreach (var s in all) s.Stop();
    }

    // ---- Volume ---------------------------------------------------------------------------------

    public float GetVolume(AudioSource audioSource) => audioSource.Volume;

    /// <summary>The sound's volume, or 0 when it is not found.</summary>
    public float GetVolume(string groupName, string soundName) => FindSoundSource(groupName, soundName)?.Volume ?? 0f;

    public void SetVolume(AudioSource? audioSource, float vol)
    {
        if (audioSource is not null) audioSource.Volume = vol;
    }

    public void SetVolume(string groupName, string soundName, float vol) => SetVolume(FindSoundSource(groupName, soundName), vol);

    /// <summary>Sets the volume of every source of the group object that <see cref="GetGroup"/> finds.</summary>
    public void SetVolume(string groupName, float vol)
    {
        foreach (var s in SourcesOf(GetGroup(groupName))) s.Volume = vol;
    }

    // ---- Fades ------------------------------------------------------------------------------------

    /// <summary>Raises the volume of a playing source toward <paramref name="v"/>, crossing the whole
    /// range in <paramref name="t"/> seconds; with <paramref name="init"/> it starts from 0. A source
    /// already at full volume, or not playing, is left alone.</summary>
    public void FadeInVolume(AudioSource? audioSource, float v, float t, bool init)
    {
        if (audioSource is null || audioSource.Volume >= 1f || !audioSource.IsPlaying) return;
        StartFade(audioSource, v, +1f, t, init ? 0f : null);
    }

    /// <summary>Lowers the volume of a playing source toward <paramref name="v"/>, crossing the whole
    /// range in <paramref name="t"/> seconds; with <paramref name="init"/> it starts from 1. A fade that
    /// reaches silence stops the source. A silent source, or one not playing, is left alone.</summary>
    public void FadeOutVolume(AudioSource? audioSource, float v, float t, bool init)
    {
        if (audioSource is null || audioSource.Volume <= 0f || !audioSource.IsPlaying) return;
        StartFade(audioSource, v, -1f, t, init ? 1f : null);
    }

    /// <summary>Fades out every source of the group object that <see cref="GetGroup"/> finds, in order,
    /// except <paramref name="playSoundSource"/>.</summary>
    public void FadeOutVolumeGroup(string groupName, AudioSource? playSoundSource, float v, float t, bool init)
    {
        foreach (var s in SourcesOf(GetGroup(groupName)))
            if (s != playSoundSource) FadeOutVolume(s, v, t, init);
    }

    /// <summary>Fades out the group but spares the sound of that name; when the group has no such
    /// sound nothing fades at all.</summary>
    public void FadeOutVolumeGroup(string groupName, string soundName, float v, float t, bool init)
    {
        var spared = FindSoundSource(groupName, soundName);
        if (spared is not null) FadeOutVolumeGroup(groupName, spared, v, t, init);
    }

    /// <summary>Fades out every source of the group.</summary>
    public void FadeOutVolumeGroup(string groupName, float v, float t, bool init) =>
        FadeOutVolumeGroup(groupName, (AudioSource?)null, v, t, init);

    private void StartFade(AudioSource source, float v, float dir, float t, float? startVolume)
    {
        if (fadeStackList.Count == 0) InvokeRepeating(nameof(SoundFade), 0f, FadeTick);
        if (startVolume is { } start) source.Volume = start;
        // A volume never leaves 0..1, so a target outside it would be a fade that never ends.
        fadeStackList.Add(new Fade(source, MathUtil.Clamp01(v), dir, t));
    }

    /// <summary>One step of every pending fade; fades that reach their bound end, and a source
    /// faded to silence is stopped. The tick cancels itself once no fade is left.</summary>
    public void SoundFade()
    {
        for (var i = 0; i < fadeStackList.Count; i++)
        {
            var f = fadeStackList[i];
            f.fadeAudio.Volume = f.fadeAudio.Volume + FadeTick / f.time * f.dir;
        }
        for (var i = 0; i < fadeStackList.Count;)
        {
            var f = fadeStackList[i];
            var source = f.fadeAudio;
            var volume = source.Volume;
            if (!IsLive(source)) fadeStackList.RemoveAt(i);
            else if (volume <= f.vmin || volume >= f.vmax)
            {
                if (volume <= 0f) source.Stop();
                fadeStackList.RemoveAt(i);
            }
            else i++;
        }
        if (fadeStackList.Count == 0) CancelInvoke(nameof(SoundFade));
    }

    // ---- Lookup -------------------------------------------------------------------------------------

    /// <summary>The manager on the scene object of that name; null when there is none.</summary>
    public static SoundManager? GetInstance(string objectName) =>
        Engine.Current is { } engine ? GetInstance(engine, objectName) : null;

    /// <summary>The manager on the object of that name in <paramref name="engine"/>'s scene.</summary>
    public static SoundManager? GetInstance(Engine engine, string objectName) =>
        engine.FindIncludingInactive(objectName)?.GetComponent<SoundManager>();

    private GameObject? OwnGroup(string groupName) => Transform.Find(SoundGroupNID + groupName)?.GameObject;

    private static AudioSource[] SourcesOf(GameObject? group) =>
        group is null ? [] : group.GetComponents<AudioSource>().ToArray();

    // A source whose object has left the scene plays nothing; its fades are dropped.
    private static bool IsLive(AudioSource s) => s.GameObject.IsAlive;
}
