/*
 * Plays one of several stations through a single audio source and keeps for each the place where
 * it was left. UseObject switches the power and ChangeChannel moves to another station; both use
 * ReceiveTransmission, which loads a station into the source or stores its place and pauses.
 * ChangeChannel also starts a routine that slides the needle. A station's place has to be stored
 * before lastChannel changes, because Current finds the station by that index.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Kestrel.Helpers;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>A radio with stations, a tuner needle and power; each station plays on from where it was left; saved.</summary>
public class Radio : Behaviour, ISaveable
{
    public RandomHelper random = new();
    public AudioSource? radioAudioSource;
    public AudioClip? pushButton;
    public float pushVolume = 0.3f;
    public RadioChannel[] radioChannels = Array.Empty<RadioChannel>();
    public bool randomChannel;
    public MeshRenderer? meshRenderer;
    public Light? PowerLight;
    public Color4 OnColor = new(0, 1, 0, 1), OffColor = new(1, 0, 0, 1);
    public Transform? tunerGO;
    public Vector2 tunerMinMax;
    public float moveSpeed = 0.25f;
    public Animation? m_animation;
    public string OnAnimation = "", OffAnimation = "";
    public bool isOn;
    public int lastChannel;
    /// <summary>Heard from the radio while the needle travels between stations (when on).</summary>
    public AudioClip? tuningNoise;

    /// <summary>
    /// The local x that MoveNeedle heads for; ChangeChannel sets it before starting the routine.
    /// </summary>
    private float _tunerTarget;

    protected override void Start()
    {
        meshRenderer?.Material.EnableKeyword(Material.EmissionKeyword);
        if (radioAudioSource != null) radioAudioSource!.SpatialBlend = 1f;
        lastChannel = 0;
        if (isOn)
        {
            // Plays the clip the source already holds; station clips are put in by
            // ReceiveTransmission.
            radioAudioSource?.Play();
            Colours(OnColor);
            if (PowerLight != null) PowerLight!.Enabled = true;
            PlayAnimation(OnAnimation);
        }
        else if (PowerLight != null)
        {
            PowerLight!.Color = OffColor;
            PowerLight.Enabled = true;
        }
    }

    private void Colours(Color4 c)
    {
        meshRenderer?.Material.SetColor(Material.EmissionColorProperty, c);
        if (PowerLight != null) PowerLight!.Color = c;
    }

    private void PlayAnimation(string name)
    {
        if (m_animation != null && name.Length > 0) m_animation!.Play(name);
    }

    /// <summary>
    /// Null when there are no stations. The clamp keeps an out-of-range lastChannel from failing
    /// here.
    /// </summary>
    private RadioChannel? Current => radioChannels.Length == 0 ? null : radioChannels[Math.Clamp(lastChannel, 0, radioChannels.Length - 1)];

    public void UseObject()
    {
        if (pushButton != null) AudioSource.PlayClipAtPoint(pushButton, Transform.Position, pushVolume);
        if (isOn)
        {
            ReceiveTransmission(false);
            Colours(OffColor);
            PlayAnimation(OffAnimation);
            isOn = false;
        }
        else
        {
            ReceiveTransmission(true);
            Colours(OnColor);
            PlayAnimation(OnAnimation);
            isOn = true;
        }
    }

    /// <summary>
    /// True starts the current station at its stored place; false stores the place and pauses.
    /// Without a source or a station it does nothing.
    /// </summary>
    public void ReceiveTransmission(bool receive)
    {
        var ch = Current;
        if (radioAudioSource == null || ch is null) return;
        var s = radioAudioSource!;
        if (receive)
        {
            s.Clip = ch.channelAudio;
            s.Loop = ch.loopable;
            s.Play();
            // The place is cut to the clip's length: 95 in a clip of 60 becomes 60. A station
            // without a clip gets 0.
            s.Time = ch.channelAudio is { } clip ? Math.Clamp(ch.playBackTime, 0f, clip.Length) : 0f;
        }
        else
        {
            ch.playBackTime = s.Time;
            s.Pause();
        }
    }

    public void ChangeChannel()
    {
        if (radioChannels.Length == 0) return;
        // Stores the old station's place while lastChannel still points at it. A radio switched
        // off by UseObject is paused and had its place stored then.
        if (radioAudioSource is { IsPlaying: true } s && Current is { } old)
        {
            old.playBackTime = s.Time;
            s.Stop();
        }
        // In order, three stations run 0, 1, 2, 0.
        lastChannel = randomChannel ? random.Range(0, radioChannels.Length) : (lastChannel + 1 >= radioChannels.Length ? 0 : lastChannel + 1);
        if (tunerGO != null)
        {
            var ch = radioChannels[lastChannel];
            _tunerTarget = ch.tunerPosition != 0f ? ch.tunerPosition : Kestrel.Utility.Utilities.Random(tunerMinMax);
            // Stops a needle still on its way, so two routines don't move it at once.
            StopAllRoutines();
            StartRoutine(MoveNeedle());
            if (isOn && tuningNoise != null) AudioSource.PlayClipAtPoint(tuningNoise, Transform.Position, 0.6f);
        }
        // When off, the station and needle change silently; the sound starts at the next
        // UseObject.
        if (isOn) ReceiveTransmission(true);
    }

    /// <summary>
    /// Moves the needle a step per frame and ends on arrival. At a moveSpeed of 0.25, a distance of
    /// 0.05 takes about 0.2 seconds.
    /// </summary>
    private IEnumerator MoveNeedle()
    {
        while (true)
        {
            var p = tunerGO!.LocalPosition;
            if (Maths.Approximately(p.X, _tunerTarget)) yield break;
            p.X = Maths.MoveTowards(p.X, _tunerTarget, moveSpeed * Time.SmoothDeltaTime);
            tunerGO.LocalPosition = p;
            yield return null;
        }
    }

    public Dictionary<string, object?>? OnSave()
    {
        var times = new float[radioChannels.Length];
        // Times are stored by position in the array, and OnLoad hands them back the same way.
        for (int i = 0; i < times.Length; i++) times[i] = radioChannels[i].playBackTime;
        return new()
        {
            ["isOn"] = isOn,
            ["tunerPos"] = tunerGO != null ? tunerGO!.LocalPosition.X : 0f,
            ["lastChannel"] = lastChannel,
            ["playbackTimes"] = times,
        };
    }

    public void OnLoad(JToken token)
    {
        // A missing or non-finite position leaves the needle where it is.
        if (tunerGO != null && (float?)token["tunerPos"] is { } x && float.IsFinite(x))
        {
            var p = tunerGO!.LocalPosition;
            p.X = x;
            tunerGO.LocalPosition = p;
        }
        // a stored station past the last (the radio lost stations since) is clamped, never indexed past the end
        lastChannel = radioChannels.Length == 0 ? 0 : Math.Clamp((int?)token["lastChannel"] ?? 0, 0, radioChannels.Length - 1);
        // Stops at the shorter list: of five stored times, three stations take the first three.
        // Null or negative times become 0.
        if (token["playbackTimes"] is JArray times)
            for (int i = 0; i < times.Count && i < radioChannels.Length; i++)
                radioChannels[i].playBackTime = Math.Max(0f, (float?)times[i] ?? 0f);
        isOn = (bool?)token["isOn"] ?? false;
        // Needs the station and times restored above, since ReceiveTransmission starts from both.
        if (isOn)
        {
            ReceiveTransmission(true);
            Colours(OnColor);
            PlayAnimation(OnAnimation);
        }
    }
}
