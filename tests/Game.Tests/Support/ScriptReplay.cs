using CutletDiner.Platform;

namespace CutletDiner.Tests;

/// <summary>
/// Plays a host input script through a <see cref="TestGame"/>, read and fed to the engine exactly
/// as the host does it (<see cref="InputScript"/>, <see cref="ScriptInputSource"/>): frame 1 is the
/// first stepped frame and an event at frame N is seen by frame N.
/// </summary>
public sealed class ScriptReplay(InputScript script)
{
    public InputScript Script { get; } = script;

    /// <summary>The frame of the script's quit, 0 when it has none.</summary>
    public int QuitFrame { get; } = script.Steps.LastOrDefault(s => s.Kind == ScriptStepKind.Quit).Frame;

    public int LastFrame => Script.LastFrame;

    public static ScriptReplay Load(string file) => new(InputScript.Load(file));

    /// <summary>Steps the game through the script (to its quit frame, or its last event), calling
    /// <paramref name="afterFrame"/> after every frame with the frame's number.</summary>
    public void Run(TestGame game, Action<int>? afterFrame = null)
    {
        game.Engine.Input.Source = new ScriptInputSource(Script);
        var end = QuitFrame > 0 ? QuitFrame : LastFrame;
        for (var f = (int)game.Engine.Time.FrameCount + 1; f <= end; f++)
        {
            game.Frame();
            afterFrame?.Invoke(f);
        }
    }
}
