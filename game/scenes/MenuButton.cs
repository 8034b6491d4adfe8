using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The sprite button of every menu. A press that starts on the face (the child "MenuButton",
/// whose collider is the hit area) shrinks and tints the button for a tenth of a second; then the
/// button plays the selection sound, springs back and calls the handler named <see cref="message"/>
/// on the receiver, passing itself. Without a receiver set, the object named "MenuScript" receives.
/// </summary>
public class MenuButton : Component, INamesHandlers
{
    /// <summary>Name of the face child: its sprite is tinted, its collider is the hit area.</summary>
    public const string FaceName = "MenuButton";

    /// <summary>Name of the object that receives the message when no receiver is set.</summary>
    public const string DefaultReceiverName = "MenuScript";

    public GameObject? menuScript;
    public string message = "";
    public Color orgColor = new(0.75f, 0.75f, 0.75f, 1f);
    public bool isIgnoreColor;
    public SpriteRenderer? menuButton;
    public Vector3 mPrevScale = Vector3.One;
    public Color mPrevColor = Color.White;

    private GameObject? mFace;

    // Between a press and its delayed click the button is shrunk and tinted; a second press then
    // must not take that look for the one to restore.
    private bool mIsClickPending;

    /// <summary>Whether a press has been taken and its click is still to come.</summary>
    public bool IsClickPending => mIsClickPending;

    protected override void Awake()
    {
        mFace = GameObject.FindChild(FaceName);
        menuButton = mFace?.GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        // A press that begins on the face; the press-start test already asks for the start of a press.
        if (mFace is null || !CommonUtils.IsClickedObject(mFace)) return;
        // A panel, a band or an overlay drawn over the face takes the press; so does the pending click.
        if (mIsClickPending || PressCover.IsCovered(mFace)) return;
        mIsClickPending = true;

        if (!isIgnoreColor && menuButton is not null)
        {
            mPrevColor = menuButton.Color;
            menuButton.Color = orgColor;
        }
        mPrevScale = Transform.LocalScale;
        Transform.LocalScale = mPrevScale * 0.8f;

        // Buttons must work while the game is paused, when delayed calls stand still.
        if (Time.TimeScale <= 0f) ButtonClick();
        else Invoke(nameof(ButtonClick), 0.1f);
    }

    /// <summary>Restores the look and sends the message.</summary>
    internal void ButtonClick()
    {
        mIsClickPending = false;
        AppSound.Play(AppSound.instance?.SE_SELECT);
        Transform.LocalScale = mPrevScale;
        if (!isIgnoreColor && menuButton is not null) menuButton.Color = mPrevColor;

        if (menuScript is null || !menuScript.IsAlive) menuScript = Find(DefaultReceiverName);
        menuScript?.SendMessage(message, this);
    }

    /// <summary>The message this button sends, to its receiver or the scene's "MenuScript".</summary>
    public void AddHandlerCalls(List<HandlerCall> calls) =>
        calls.Add(new HandlerCall(message, menuScript, menuScript is null ? DefaultReceiverName : null));

    /// <summary>Sets the caption on the child "Label".</summary>
    public void SetLabelText(string text)
    {
        if (GameObject.FindChild("Label")?.GetComponent<WorldText>() is { } label) label.Text = text;
    }

    /// <summary>The first active button on <paramref name="form"/> or below it, in hierarchy order, that sends <paramref name="message"/>.</summary>
    public static MenuButton? FindMessage(GameObject form, string message)
    {
        if (!form.ActiveInHierarchy) return null;
        foreach (var c in form.Components)
        {
            if (c is MenuButton b && b.Enabled && b.message == message) return b;
        }
        foreach (var child in form.Transform.Children)
        {
            if (FindMessage(child.GameObject, message) is { } found) return found;
        }
        return null;
    }
}
