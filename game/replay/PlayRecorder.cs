using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Records every play: from the moment the play scene is built until it hands over to the result
/// screen it keeps the pointer of every frame (<see cref="PointerRecorder"/>, at the engine's
/// input sampling) and the random generator's state at the start, and starts the play's
/// <see cref="PlayLog"/>. A play that reaches the result screen becomes <see cref="Finished"/>,
/// which the result screen stores; a play left for the top menu is dropped. While a replay is
/// being watched nothing is recorded.
/// </summary>
public sealed class PlayRecorder
{
    private readonly Engine mEngine;
    private readonly PointerRecorder mPointer;
    private int mStage;
    private int mSeed;
    private long mDraws;

    private PlayRecorder(Engine engine)
    {
        mEngine = engine;
        mPointer = new PointerRecorder(engine);
        engine.Scenes.Building += OnBuilding;
    }

    /// <summary>The recorder of the running engine.</summary>
    public static PlayRecorder? Current { get; private set; }

    /// <summary>The last play that ran to its end and has not yet been taken by the result screen.</summary>
    public Replay? Finished { get; private set; }

    public bool IsRecording => mPointer.IsRecording;

    public static void Attach(Engine engine)
    {
        Current = new PlayRecorder(engine);
        PlayLog.Reset();
        ReplaySession.Reset();
        ReplayLibrary.Last = null;
        PlayerBests.Clear();
    }

    /// <summary>Hands the finished play over (once).</summary>
    public Replay? TakeFinished()
    {
        var r = Finished;
        Finished = null;
        return r;
    }

    private void OnBuilding(string scene)
    {
        if (mPointer.IsRecording)
        {
            var timeline = mPointer.Stop()!;
            if (scene == Scenes.PlayResult)
            {
                Finished = new Replay
                {
                    Stage = mStage,
                    Seed = mSeed,
                    Draws = mDraws,
                    Result = SaveData.PlayResult,
                    Finished = mEngine.Clock.Now,
                    Timeline = timeline,
                };
                PlayLog.Finish();
            }
            else PlayLog.Abandon();
        }

        ReplaySession.OnBuilding(mEngine, scene);
        if (scene != Scenes.PlayScene || ReplaySession.IsWatching) return;
        Finished = null;
        mStage = SaveData.PlayStage;
        mSeed = mEngine.Random.Seed;
        mDraws = mEngine.Random.Samples;
        mPointer.Start();
        PlayLog.Begin();
    }
}
