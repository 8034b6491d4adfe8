using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The serving tray. Dishes, ingredients and finally a fried cutlet are dropped onto it; once it
/// holds a cutlet it can be carried and flicked toward the tables, glides, slowing down, and comes
/// back home with its meal when it misses. Serving a customer is in the serving half of this class.
/// </summary>
public partial class Obon : Component
{
    /// <summary>The tray does nothing at all (every delivered tray).</summary>
    public bool isDisabled;

    /// <summary>Table a delivered tray stands on (1..4); the kitchen tray has none of those.</summary>
    public int TableNumber;

    /// <summary>
    /// Serve picks one of these by the customer's ReservedTableNumber; with a number outside 1..4
    /// the delivered copy stays where the tray was copied.
    /// </summary>
    public Vector2 Table1Position;
    public Vector2 Table2Position;
    public Vector2 Table3Position;
    public Vector2 Table4Position;

    /// <summary>
    /// fillTray sets these flags and Init clears them. Rice is tracked per dish: hasKome for the
    /// chyawan, hasSaraKome for the sara. In this class hasCurry implies hasSaraKome, because curry
    /// needs the rice and cabbage clears both.
    /// </summary>
    public bool hasKome;
    public bool hasKatsudon;
    public bool hasCabbage;
    public bool hasSaraKome;
    public bool hasSaraKatsu;
    public bool hasSoup;
    public bool hasCurry;
    public bool hasKatsuCurry;

    /// <summary>Doneness (1..4) of the last cutlet the tray took; 0 until then.</summary>
    public int ButanikuFriedCondition;

    private const float PickUpScale = 0.7f;
    private const float CarryHeight = PlaySceneLayout.CarryHeight;
    /// <summary>
    /// Turns the pointer's mean step per stored position into the body's launch velocity.
    /// </summary>
    private const float FlickFactor = 130f;
    private const float ThrowSoundScale = 0.5f;
    private static readonly Vector2 CarriedBoxSize = new(1f, 1f);
    private static readonly Vector2 RestingBoxSize = PlaySceneLayout.ObonBoxSize;

    private static readonly Vector2 LoneBowlPosition = new(17f, 10.9f);
    private static readonly Vector2 LonePlatePosition = new(17.6f, 8.6f);

    /// <summary>Trays a play is stocked for: a serving every six seconds of it, more than a
    /// practised player serves (past that, each serving's copy is made over the frames after it).</summary>
    public const int ServingsPerPlay = (int)(PlayTimeController.PlaySeconds / 6f);

    /// <summary>
    /// Pointer positions of the current carry: emptied at each press and filled only while the tray
    /// is dragged, so Release judges the flick from this carry alone.
    /// </summary>
    private readonly PositionQueue mPastPositions = new(15);
    private RigidBody2D? mBody2d;
    private Collider2D? mChyawanC2D;
    private Collider2D? mOwanC2D;
    private Collider2D? mSaraC2D;
    private BoxCollider2D? mObonC2D;
    private GameObject? mChyawan;
    private GameObject? mOwan;
    private GameObject? mSara;
    private GameObject? mTonkatsu;
    private Vector2 mInitChyawanPosition;
    private Vector2 mInitOwanPosition;
    private Vector2 mInitSaraPosition;
    private Vector2 mInitTonkatsuPosition;
    private SpriteRenderer? mChyawanRendere;
    private SpriteRenderer? mOwanRendere;
    private SpriteRenderer? mSaraRendere;
    private SpriteRenderer? mTonkatsuRendere;
    /// <summary>
    /// Not the body's velocity: the mean pointer step at the release, which Glide then brakes and
    /// applies as a force.
    /// </summary>
    private Vector2 mVelocity;
    private Vector2 mInitPosition;
    /// <summary>
    /// Braking carried from one Glide call to the next; both ways a throw can end, landing and
    /// Init, set it back to 0 so the next throw starts afresh.
    /// </summary>
    private float mDecelerationVector;
    private bool isReady;
    private bool isThrowing;
    private bool isDragging;

    /// <summary>The tray holds a cutlet and can be carried and served.</summary>
    public bool IsReady => isReady;

    /// <summary>The tray has been flicked and is gliding.</summary>
    public bool IsThrowing => isThrowing;

    /// <summary>The tray follows the pointer.</summary>
    public bool IsDragging => isDragging;

    /// <summary>Where the tray rests between carries.</summary>
    internal Vector2 HomePosition => mInitPosition;

    protected override void Awake()
    {
        // References are fetched here and not in Start because Serve uses those of a fresh copy
        // right after cloning it, and a disabled copy leaves Start at once. An object that isn't
        // found stays null, and the code using it skips it.
        mObonC2D = Transform.Find("obon")?.GameObject.GetComponent<BoxCollider2D>();
        mBody2d = GetComponent<RigidBody2D>();
        mChyawanC2D = Find("drag_chyawan")?.GetComponent<Collider2D>();
        mOwanC2D = Find("drag_owan")?.GetComponent<Collider2D>();
        mSaraC2D = Find("drag_sara")?.GetComponent<Collider2D>();
        mChyawan = Find("chyawan");
        mOwan = Find("owan");
        mSara = Find("sara");
        mTonkatsu = Find("tonkatsu");
        mChyawanRendere = mChyawan?.GetComponent<SpriteRenderer>();
        mOwanRendere = mOwan?.GetComponent<SpriteRenderer>();
        mSaraRendere = mSara?.GetComponent<SpriteRenderer>();
        mTonkatsuRendere = mTonkatsu?.GetComponent<SpriteRenderer>();
        mInitPosition = Transform.Position.XY();
    }

    protected override void Start()
    {
        if (isDisabled) return;
        // Each serving leaves a copy of the tray at the table: a play's worth of them is made
        // ahead, and a serving only gives one the tray's state.
        Engine.StockCopies((GameObject, ServingsPerPlay));
        if (mChyawan is not null) mInitChyawanPosition = mChyawan.Transform.Position.XY();
        if (mOwan is not null) mInitOwanPosition = mOwan.Transform.Position.XY();
        if (mSara is not null) mInitSaraPosition = mSara.Transform.Position.XY();
        if (mTonkatsu is not null) mInitTonkatsuPosition = mTonkatsu.Transform.Position.XY();
    }

    protected override void Update()
    {
        if (Time.IsTimeScaleZero || isDisabled) return;

        var w = Input.PointerWorld;

        if (Input.GetMouseButtonDown(0)) mPastPositions.Clear();

        if (Input.GetMouseButton(0))
        {
            // The press is tested on the "obon" child that owns the box, not on the tray's root,
            // since IsClickedObject compares the collider's own object. It is true only in the
            // press frame; after that isDragging keeps the carry going.
            if (isReady && mObonC2D is not null && CommonUtils.IsClickedObject(mObonC2D.GameObject))
            {
                // Picked up: the tray leaps to the pointer, a jump and not a way it travelled.
                if (!isDragging) mServedFrom = null;
                isDragging = true;
                // The test for exactly 1 shrinks the tray only once: a later pickup finds 0.7 and
                // leaves it. Init puts the scale back to 1.
                if (Transform.LocalScale.X == 1f) Transform.LocalScale = new Vector3(PickUpScale, PickUpScale, 1f);
                if (mObonC2D is not null) mObonC2D.Size = CarriedBoxSize;
            }
            if (isDragging)
            {
                mPastPositions.Enqueue(w);
                Transform.Position = new Vector3(w.X, w.Y + CarryHeight, 0f);
            }
        }

        if (Input.GetMouseButtonUp(0))
        {
            // Has to run before isDragging is cleared, because Release reads it to tell a carried
            // tray from something dropped onto the tray.
            Release(w);
            isDragging = false;
        }

        // Comes after Release, so a throw starts gliding in its own frame, and before Serve, so a
        // tray that lands in this frame is tested from home.
        if (isThrowing) Glide();

        if (!isReady)
        {
            // A tray without its cutlet is held upright and without spin in every frame, and can't
            // be served.
            CommonUtils.ResetRotation(Transform);
            if (mBody2d is not null) mBody2d.AngularVelocity = 0f;
            return;
        }

        Serve();
    }

    /// <summary>Serving a waiting customer that the tray touches.</summary>
    private partial void Serve();

    private void Release(Vector2 w)
    {
        if (isReady && mPastPositions.IsFlicked())
        {
            AppSound.PlayOneShot(AppSound.instance?.SE_Throw, ThrowSoundScale);
            // Solid only during the throw; landing and Init make the box a trigger again.
            if (mObonC2D is not null) mObonC2D.IsTrigger = false;
            // Mean step from the position Peek returns to the release point. With 10 stored
            // positions, from (2, 3) to (12, 3), this is (10, 0) / 10 = (1, 0), and the body
            // starts at 130 × (1, 0) = (130, 0).
            mVelocity = (w - mPastPositions.Peek()) / mPastPositions.Count;
            if (mBody2d is not null) mBody2d.Velocity = FlickFactor * mVelocity;
            isThrowing = true;
        }

        // Covers the throw just begun and also a release during an earlier glide, which must
        // neither send the tray home nor fill it.
        if (isThrowing) return;

        if (isDragging)
        {
            RestAtHome();
            return;
        }

        // Reached only when the tray itself was not being carried, so the release may have dropped
        // something onto it.
        fillTray();
    }

    private void Glide()
    {
        // The braking is advanced first and used in the same step.
        mDecelerationVector = ThrowGlide.NextDeceleration(mDecelerationVector);
        mVelocity = ThrowGlide.Brake(mVelocity, mDecelerationVector);

        // The glide goes on until both components are exactly 0, so Brake has to reach zero and
        // not merely come near it; a tiny remainder would keep the tray flying.
        if (mVelocity.X != 0f || mVelocity.Y != 0f)
        {
            mBody2d?.AddForce(mVelocity);
            return;
        }

        // Both glide components are spent: the tray lands back home, meal and all.
        if (mBody2d is not null) mBody2d.Velocity = Vector2.Zero;
        mDecelerationVector = 0f;
        isThrowing = false;
        if (mObonC2D is not null) mObonC2D.IsTrigger = true;
        RestAtHome();
    }

    /// <summary>Puts the tray back at home, upright, still turning no more, at its resting size.</summary>
    private void RestAtHome()
    {
        Transform.Position = new Vector3(mInitPosition, 0f);
        // Without this the next serving test would sweep the whole jump home and could serve a
        // customer the tray never passed.
        mServedFrom = null;
        CommonUtils.ResetRotation(Transform);
        if (mBody2d is not null) mBody2d.AngularVelocity = 0f;
        if (mObonC2D is not null) mObonC2D.Size = RestingBoxSize;
    }


    /// <summary>Empties the tray and puts it back home at full size.</summary>
    private void Init()
    {
        // Serve has to copy the tray before calling this, since the sprites and flags that make up
        // the meal are wiped here.
        if (mChyawanRendere is not null) mChyawanRendere.Sprite = null;
        if (mOwanRendere is not null) mOwanRendere.Sprite = null;
        if (mSaraRendere is not null) mSaraRendere.Sprite = null;
        if (mTonkatsuRendere is not null) mTonkatsuRendere.Sprite = null;
        hasKome = false;
        hasKatsudon = false;
        hasCabbage = false;
        hasSaraKome = false;
        hasSaraKatsu = false;
        hasSoup = false;
        hasCurry = false;
        hasKatsuCurry = false;
        isDragging = false;
        isReady = false;
        // mVelocity may keep its old value: Glide reads it only while isThrowing is set, and
        // Release writes it before setting that flag.
        isThrowing = false;
        mDecelerationVector = 0f;
        if (mObonC2D is not null) mObonC2D.IsTrigger = true;
        Transform.Position = new Vector3(mInitPosition, 0f);
        mServedFrom = null;
        if (mBody2d is not null) mBody2d.Velocity = Vector2.Zero;
        CommonUtils.ResetRotation(Transform);
        if (mBody2d is not null) mBody2d.AngularVelocity = 0f;
        Transform.LocalScale = Vector3.One;
        if (mObonC2D is not null) mObonC2D.Size = RestingBoxSize;
    }

    // ---- Filling -------------------------------------------------------------------------

    private bool Touches(Collider2D? c) => c is not null && mBody2d is not null && mBody2d.IsTouching(c);

    /// <summary>
    /// A dish counts as being on the tray when its renderer has a sprite; the dish objects
    /// themselves are always there.
    /// </summary>
    private static bool IsShown(SpriteRenderer? r) => r is not null && r.Sprite is not null;

    private void Show(SpriteRenderer? r, string path)
    {
        if (r is not null) r.Sprite = Resources.LoadSprite(path);
    }

    private Collider2D? ColliderOf(string objectName) => Find(objectName)?.GetComponent<Collider2D>();

    /// <summary>Whatever was just released over the tray goes onto it: one dish, or else the
    /// ingredients and the cutlet, each by its own rule.</summary>
    private void fillTray()
    {
        // At most one dish is taken per release. A dish already shown is passed over, as its plain
        // sprite would wipe the picture of its contents while the flags stayed set.
        if (Touches(mChyawanC2D) && !IsShown(mChyawanRendere))
        {
            Show(mChyawanRendere, "Sprites/chyawan");
            // Called after the sprite is set, because the layout is chosen by counting shown
            // dishes.
            updateShyokkiPosition();
            return;
        }
        if (Touches(mOwanC2D) && !IsShown(mOwanRendere))
        {
            Show(mOwanRendere, "Sprites/owan");
            updateShyokkiPosition();
            return;
        }
        if (Touches(mSaraC2D) && !IsShown(mSaraRendere))
        {
            Show(mSaraRendere, "Sprites/sara");
            updateShyokkiPosition();
            return;
        }

        // Ingredients are found by their template's name plus "(Clone)", so renaming one in
        // KitchenContent means changing it here too.
        if (Touches(ColliderOf("GrabKome(Clone)")))
        {
            // Rice goes to the chyawan first and to the sara only when the chyawan is missing or
            // already has rice.
            if (IsShown(mChyawanRendere) && !hasKome)
            {
                Show(mChyawanRendere, "Sprites/chyawan_kome");
                hasKome = true;
            }
            else if (IsShown(mSaraRendere) && !hasSaraKome)
            {
                Show(mSaraRendere, "Sprites/curry/sara_kome");
                hasSaraKome = true;
                // Rice replaces what lay on the plate, so the cutlet's picture and the flags for
                // cutlet and cabbage go with it.
                if (mTonkatsuRendere is not null) mTonkatsuRendere.Sprite = null;
                hasSaraKatsu = false;
                hasCabbage = false;
            }
        }

        if (Touches(ColliderOf("GrabCabbage(Clone)")) && IsShown(mSaraRendere) && !hasCabbage)
        {
            // Cabbage starts the plate over: rice, curry and cutlet are all cleared, whatever was
            // there.
            Show(mSaraRendere, "Sprites/sara_cabbage");
            hasCabbage = true;
            if (mTonkatsuRendere is not null) mTonkatsuRendere.Sprite = null;
            hasSaraKome = false;
            hasSaraKatsu = false;
            hasCurry = false;
            hasKatsuCurry = false;
        }

        // Needs no hasSoup test: a second helping only sets the same picture and flag again.
        if (Touches(ColliderOf("Otama_soup(Clone)")) && IsShown(mOwanRendere))
        {
            Show(mOwanRendere, "Sprites/owan_soup");
            hasSoup = true;
        }

        if (Touches(ColliderOf("Otama_curry(Clone)")) && hasSaraKome && IsShown(mSaraRendere) && !hasCurry)
        {
            Show(mSaraRendere, "Sprites/curry/sara_curry");
            hasCurry = true;
            // The cutlet came before the curry. One combined picture replaces plate and cutlet, so
            // rice, cutlet, curry ends with the same picture as rice, curry, cutlet.
            if (IsShown(mTonkatsuRendere))
            {
                setKatsuCurryImg();
                mTonkatsuRendere!.Sprite = null;
                hasKatsuCurry = true;
            }
        }

        // KitchenContent gives this name to the cutlet under the template's root, and that child
        // carries the collider and the Butaniku component.
        var cutletObject = Find("butaniku");
        var cutlet = cutletObject?.GetComponent<Butaniku>();
        if (cutletObject is null || cutlet is null || !Touches(cutletObject.GetComponent<Collider2D>())) return;

        // With both dishes out the plate takes the cutlet, and the rice bowl gets it only when no
        // plate is shown.
        if (IsShown(mSaraRendere))
        {
            // A cutlet below doneness 1 is refused and left as it is.
            if (cutlet.FriedCondition < 1) return;
            // Stored before the picture is chosen, since setKatsuCurryImg reads this field and not
            // the cutlet.
            ButanikuFriedCondition = cutlet.FriedCondition;
            if (hasCurry)
            {
                hasKatsuCurry = true;
                setKatsuCurryImg();
            }
            else
            {
                hasSaraKatsu = true;
                // Takes over the picture the cutlet shows at this moment, so its doneness stays
                // visible on the plate.
                if (mTonkatsuRendere is not null) mTonkatsuRendere.Sprite = cutlet.Renderer?.Sprite;
            }
            Destroy(cutletObject);
            CommonUtils.ResetRotation(Transform);
            // Update checks isReady after Release, so the tray can already be served in this
            // frame.
            isReady = true;
        }
        else
        {
            // The bowl takes a cutlet only on top of rice.
            if (!hasKome || cutlet.FriedCondition < 1) return;
            hasKatsudon = true;
            ButanikuFriedCondition = cutlet.FriedCondition;
            Destroy(cutletObject);
            CommonUtils.ResetRotation(Transform);
            var bowl = cutlet.FriedCondition switch
            {
                1 => "Sprites/chyawan_nama",
                2 => "Sprites/chyawan_kanpeki",
                3 => "Sprites/chyawan_koge",
                4 => "Sprites/chyawan_kurokoge",
                _ => null,
            };
            // A doneness above 4 has no picture here: the bowl keeps its rice sprite, yet the tray
            // still becomes ready.
            if (bowl is not null) Show(mChyawanRendere, bowl);
            isReady = true;
        }
    }

    /// <summary>One dish sits at its lone place; two or three take the full tray's layout.</summary>
    private void updateShyokkiPosition()
    {
        var shown = 0;
        if (IsShown(mChyawanRendere)) shown++;
        if (IsShown(mOwanRendere)) shown++;
        if (IsShown(mSaraRendere)) shown++;

        // Chyawan and sara shown give 2, so each dish takes its recorded place; a sara alone gives
        // 1 and sits at (17.6, 8.6).
        if (shown >= 2)
        {
            // Hidden dishes are moved as well, so a dish shown later is already in place, and the
            // cutlet's object moves along with the plate.
            Place(mChyawan, mInitChyawanPosition);
            Place(mOwan, mInitOwanPosition);
            Place(mSara, mInitSaraPosition);
            Place(mTonkatsu, mInitTonkatsuPosition);
        }
        else
        {
            Place(mChyawan, LoneBowlPosition);
            // Both bowls can share this place because this layout applies only while fewer than
            // two dishes are shown.
            Place(mOwan, LoneBowlPosition);
            Place(mSara, LonePlatePosition);
            Place(mTonkatsu, LonePlatePosition);
        }
    }

    private static void Place(GameObject? dish, Vector2 at)
    {
        if (dish is not null) dish.Transform.Position = new Vector3(at, 0f);
    }

    /// <summary>The cutlet-curry plate for the cutlet's doneness.</summary>
    private void setKatsuCurryImg()
    {
        var path = ButanikuFriedCondition switch
        {
            1 => "Sprites/curry/sara_curry_nama",
            2 => "Sprites/curry/sara_curry_kanpeki",
            3 => "Sprites/curry/sara_curry_koge",
            4 => "Sprites/curry/sara_curry_kurokoge",
            _ => null,
        };
        // Doneness 2, for example, gives the "kanpeki" plate; outside 1..4 the plate keeps the
        // picture it had.
        if (path is not null) Show(mSaraRendere, path);
    }
}
