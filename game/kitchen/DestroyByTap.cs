using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>Something that goes away at the next press anywhere on the screen, like a notice.</summary>
public class DestroyByTap : Component
{
    // Runs while the game is paused too.
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) Destroy(GameObject);
    }
}
