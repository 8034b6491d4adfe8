using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>Finds the play scene's result bar, the screen slider named "Slider" that the customers
/// fill, and never the gauge slider of the same name inside a customer.</summary>
internal static class PlayResultBar
{
    [ThreadStatic] private static List<GameObject>? sFound;

    public static UISlider? Find(Engine engine)
    {
        // Room for every customer's gauge slider beside the bar's own, so that it never grows in play.
        var found = sFound ??= new List<GameObject>(16);
        found.Clear();
        engine.FindAllNamed("Slider", found);
        UISlider? result = null;
        for (var i = 0; i < found.Count && result is null; i++)
        {
            var go = found[i];
            if (!go.ActiveInHierarchy || go.GetComponentInParent<Customer>() is not null || go.GetComponentInParent<Canvas>() is null) continue;
            result = go.GetComponent<UISlider>();
        }
        found.Clear();
        return result;
    }
}
