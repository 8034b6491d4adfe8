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

    /// <summary>Hands the meal to the first waiting customer the tray touches: a small copy of the
    /// tray is left at that customer's table, the customer is told, and this tray is emptied.</summary>
    private partial void Serve()
    {
        if (mBody2d is null) return;
        mCustomerObjects.Clear();
        Engine.FindAllWithTag("Customer", mCustomerObjects);
        for (var i = 0; i < mCustomerObjects.Count; i++)
        {
            var go = mCustomerObjects[i];
            var customer = go.GetComponent<Customer>();
            if (customer is null || customer.mCurrentStatus != Customer.STATUS.WAITING) continue;
            if (!mBody2d.IsTouching(go.GetComponent<Collider2D>())) continue;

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
            }

            Init();
            break;
        }
        mCustomerObjects.Clear();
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
