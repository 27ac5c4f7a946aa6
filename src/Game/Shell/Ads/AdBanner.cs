using Zelkova;

namespace Kettlebay;

/// <summary>The banner. With no provider it only logs what it is asked to do.</summary>
public class AdBanner
{
    const string LogTag = "[AdBanner]";

    readonly AdWrapper _wrapper;
    bool _isBackgroundExists;
    // Failed loads count up here once a provider drives retries.
    int _retryAttempt = 0;

    public AdBanner(AdWrapper aWrapper)
    {
        _wrapper = aWrapper;
        A.Verbose("Initialized.", LogTag);
    }

    public bool IsBackground => _isBackgroundExists;
    public int RetryAttempt => _retryAttempt;

    public AdBanner Request() => this;

    public AdBanner Show()
    {
        if (_wrapper == null || !_wrapper.hideBanner) A.Verbose("Show.", LogTag);
        return this;
    }

    public AdBanner Hide()
    {
        A.Verbose("Hide.", LogTag);
        _isBackgroundExists = false;
        return this;
    }

    public AdBanner Destroy() => this;
}
