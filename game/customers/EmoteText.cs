using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The play scene's one rating bubble. A customer writes a grade name into <see cref="Text"/>;
/// on the next frame the bubble shows that grade's word picture, plays its sound and runs its
/// pop animation, whose marked frames show and hide the word and its dark backing.
/// </summary>
public class EmoteText : Component
{
    /// <summary>The grade name to show next; empty when there is nothing to show.</summary>
    public string? Text;

    private SpriteRenderer? mWordSprite;
    private Animator? mAnimator;
    private GameObject? mTextGO;
    private GameObject? mBackgroundGO;

    protected override void Awake()
    {
        mTextGO = Transform.Find("text")?.GameObject;
        mBackgroundGO = Transform.Find("blackBack")?.GameObject;
        mWordSprite = mTextGO?.GetComponent<SpriteRenderer>();
        mAnimator = mTextGO?.GetComponent<Animator>();
        enableText(false);
    }

    protected override void Update()
    {
        if (Time.IsTimeScaleZero || string.IsNullOrEmpty(Text)) return;
        setImage(Text);
        Text = "";
        mTextGO?.SetActive(true);
        mAnimator?.Play("EmoteText", 0, 0f);
    }

    public void enableText(bool enable)
    {
        mTextGO?.SetActive(enable);
        mBackgroundGO?.SetActive(enable);
    }

    public void OnEvent(string message)
    {
        switch (message)
        {
            case "OnEmoteStart": enableText(true); break;
            case "OnEmoteEnd": enableText(false); break;
        }
    }

    private void setImage(string grade)
    {
        var slots = AppSound.instance;
        AudioSource? sound;
        string word;
        switch (grade)
        {
            case "toobad": sound = slots?.SE_Toobad; word = "Sprites/text/toobad"; break;
            case "bad": sound = slots?.SE_Bad; word = "Sprites/text/bad"; break;
            case "good": sound = slots?.SE_Good; word = "Sprites/text/good"; break;
            case "excellent": sound = slots?.SE_Excellent; word = "Sprites/text/excellent"; break;
            case "marvelous": sound = slots?.SE_Marvelous; word = "Sprites/text/marvelous"; break;
            default: return;
        }
        if (mWordSprite is not null) mWordSprite.Sprite = Resources.LoadSprite(word);
        AppSound.PlayOneShot(sound, 0.9f);
    }
}

/// <summary>Relay on the bubble's word: passes the animation's marked-frame texts to the bubble.</summary>
public class EmoteTextEventHandler : Component
{
    /// <summary>The "EmoteText" object.</summary>
    public GameObject? target;

    public void Message(string message) => target?.GetComponent<EmoteText>()?.OnEvent(message);
}
