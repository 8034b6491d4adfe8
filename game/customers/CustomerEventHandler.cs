using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>Relay on a customer's animated part: passes the animation's marked-frame texts to the customer.</summary>
public class CustomerEventHandler : Component
{
    /// <summary>The customer object.</summary>
    public GameObject? target;

    public void Message(string message) => target?.GetComponent<Customer>()?.OnEvent(message);
}
