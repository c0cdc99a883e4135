namespace Countersteer.Engine;

/// <summary>An asynchronous scene load: progress rises to 0.9 over the load frames and holds there until activation is allowed.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, int frames)
    {
        this.sceneName = sceneName;
        this.mode = mode;
        totalFrames = Math.Max(1, frames);
    }

    public string sceneName { get; }
    public LoadSceneMode mode { get; }
    internal int totalFrames;
    internal int framesDone;
    internal int requestedFrame;

    internal void Advance()
    {
        if (framesDone < totalFrames) framesDone++;
        progress = 0.9f * framesDone / totalFrames;
    }

    internal bool ReadyToActivate => framesDone >= totalFrames && allowSceneActivation;
    internal void Finish() => Complete();
}
