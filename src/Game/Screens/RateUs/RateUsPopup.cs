using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// Stands for the platform's own rating request. On the desktop it asks nothing of anyone: it logs that it was
/// asked and counts the requests.
/// </summary>
public class RateUsPopup : Behaviour
{
    static RateUsPopup _current;

    public static RateUsPopup Current => _current;

    public int Requests { get; private set; }

    protected override void OnWake() => _current = this;

    protected override void OnDestroyed()
    {
        if (_current == this) _current = null;
    }

    public void Show()
    {
        Requests++;
        A.Log("RateUsPopup Show", "[RateUs]");
    }
}
