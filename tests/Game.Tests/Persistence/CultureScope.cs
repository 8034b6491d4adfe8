using System.Globalization;

namespace CutletDiner.Tests.Persistence;

/// <summary>Runs the enclosed code as on a device set to another language and region.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo mCulture = CultureInfo.CurrentCulture;
    private readonly CultureInfo mUiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        CultureInfo.CurrentCulture = new CultureInfo(name);
        CultureInfo.CurrentUICulture = new CultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = mCulture;
        CultureInfo.CurrentUICulture = mUiCulture;
    }
}
