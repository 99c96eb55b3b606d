using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// Plays a short scripted sequence over time: each track is a move of one object from one place to
/// another between two times. Our stand-in for a cutscene timeline; the intro uses it.
/// </summary>
public class TimelinePlayer : Component
{
    public sealed class Track
    {
        public Transform? target;
        public Vector3 from, to;
        public float start, end;
    }

    public readonly List<Track> tracks = new();
    public float duration;

    float time;
    public bool IsPlaying { get; private set; }
    public float Time => time;

    public void Play()
    {
        time = 0f;
        IsPlaying = true;
        Apply();
    }

    public void Stop() => IsPlaying = false;

    protected override void Update()
    {
        if (!IsPlaying) return;
        time += Engine.Time.DeltaTime;
        Apply();
        if (time >= duration) IsPlaying = false;
    }

    void Apply()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            if (t.target == null || t.end <= t.start) continue;
            float k = Mathf.Clamp01((time - t.start) / (t.end - t.start));
            t.target.Position = Vector3.Lerp(t.from, t.to, k);
        }
    }
}
