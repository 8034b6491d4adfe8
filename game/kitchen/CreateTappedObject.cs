using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>A tap source: every press on it makes one object from a template at a set place.</summary>
public class CreateTappedObject : Component
{
    /// <summary>Resource path of the template to create.</summary>
    public string CreateObject = "";

    /// <summary>Play the grab sound on a press.</summary>
    public bool isPlayGrabSound;

    /// <summary>Where the created object is put.</summary>
    public Vector2 InitPosition;

    // A play's worth of the objects presses make (one for each tray it may serve) is made ahead,
    // while the scene loads: a press only brings one in. Past that, each press is replaced over
    // the frames after it.
    protected override void Awake()
    {
        if (CreateObject.Length > 0 && Resources.LoadTemplate(CreateObject) is { } template) Engine.StockCopies((template, Obon.ServingsPerPlay));
    }

    // Runs while the game is paused too.
    protected override void Update()
    {
        if (!CommonUtils.IsClickedObject(GameObject)) return;
        if (isPlayGrabSound) AppSound.PlayGrab();
        var template = Resources.LoadTemplate(CreateObject);
        if (template is null) return;
        Instantiate(template, new Vector3(InitPosition, 0f), Vector3.Zero);
    }
}
