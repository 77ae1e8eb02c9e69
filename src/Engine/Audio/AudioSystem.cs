/*
 * Holds the sources that Play adds and moves each one on by the frame's unscaled time, until it is
 * destroyed or its Advance returns false.
 */
using Engine.Core;

namespace Engine.Audio;

/// <summary>Advances the playing audio sources of one engine each frame, on unscaled time.</summary>
internal sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> _playing = new();

    private AudioSystem(GameEngine engine) => engine.AddSystem(this);

    public static AudioSystem For(GameEngine engine) => engine.GetService(static e => new AudioSystem(e));

    public EnginePhase Phase => EnginePhase.Frame;

    public int Order => 10;

    public void Add(AudioSource s)
    {
        // A source replayed while still listed would otherwise advance twice per frame.
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    public void Run(GameEngine engine)
    {
        float dt = engine.Time.UnscaledDeltaTime;
        // Going backwards, RemoveAt shifts only entries already visited.
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed || !s.Advance(dt)) _playing.RemoveAt(i);
        }
    }
}
