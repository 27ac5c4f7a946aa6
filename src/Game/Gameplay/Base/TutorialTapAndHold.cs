namespace Kettlebay;

/// <summary>The tap-and-hold hint canvas that the start controller shows until the first tap.</summary>
public class TutorialTapAndHold : BaseUIController { }
