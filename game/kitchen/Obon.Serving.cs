using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

public partial class Obon
{
    /// <summary>Scale of a delivered tray on its table.</summary>
    private const float DeliveredScale = 0.3f;

    private static readonly Vector2 sReverseChyawanPosition = new(19f, 10.6f);
    private static readonly Vector2 sReverseOwanPosition = new(15f, 10.6f);
    private static readonly Vector2 sReverseSaraPosition = new(17.6f, 12.9f);

    private readonly List<GameObject> mCustomerObjects = new();

    /// <summary>Where the tray was at the last serving test, or null after it was put somewhere
    /// by code: the next test covers the whole way from there, however far the tray went.</summary>
    private Vector2? mServedFrom;

    /// <summary>Hands the meal to the first waiting customer the tray touches: a small copy of the
    /// tray is left at that customer's table, the customer is told, and this tray is emptied.</summary>
    private partial void Serve()
    {
        if (mBody2d is null) return;
        var from = mServedFrom ?? Transform.Position.XY();
        mCustomerObjects.Clear();
        Engine.FindAllWithTag("Customer", mCustomerObjects);
        for (var i = 0; i < mCustomerObjects.Count; i++)
        {
            var go = mCustomerObjects[i];
            var customer = go.GetComponent<Customer>();
            if (customer is null || customer.mCurrentStatus != Customer.STATUS.WAITING) continue;
            // Along the whole way since the last test: a throw no frame can skip.
            if (!mBody2d.IsTouchingAlong(go.GetComponent<Collider2D>(), from)) continue;

            customer.isFoodDelivered = true;
            CommonUtils.ResetRotation(Transform);
            mBody2d.AngularVelocity = 0f;

            var delivered = CommonUtils.Clone(GameObject);
            delivered.Transform.LocalScale = new Vector3(DeliveredScale, DeliveredScale, 1f);
            Vector2? table = customer.ReservedTableNumber switch
            {
                1 => Table1Position,
                2 => Table2Position,
                3 => Table3Position,
                4 => Table4Position,
                _ => null,
            };
            if (table is { } place) delivered.Transform.Position = new Vector3(place, 0f);

            // Disabled before its first frame, so the copy never records a layout of its own.
            if (delivered.GetComponent<Obon>() is { } copy)
            {
                copy.isDisabled = true;
                copy.TableNumber = customer.ReservedTableNumber;
                copy.ReverseShyokkiPosition();
                copy.LieStill();
            }

            Init();
            break;
        }
        mCustomerObjects.Clear();
        mServedFrom = Transform.Position.XY();
    }

    /// <summary>A delivered tray lies still at its table: nothing pushes it, not even a tray
    /// thrown across it (the kitchen tray may have been flying, and solid, when it was copied).</summary>
    private void LieStill()
    {
        if (mObonC2D is not null) mObonC2D.IsTrigger = true;
        if (mBody2d is null) return;
        mBody2d.Velocity = Vector2.Zero;
        mBody2d.AngularVelocity = 0f;
        mBody2d.BodyType = RigidBodyType.Static;
    }

    /// <summary>Puts the dish objects this tray refers to back at the full tray's places.</summary>
    public void ReverseShyokkiPosition()
    {
        Place(mChyawan, sReverseChyawanPosition);
        Place(mOwan, sReverseOwanPosition);
        Place(mSara, sReverseSaraPosition);
        Place(mTonkatsu, sReverseSaraPosition);
    }
}
