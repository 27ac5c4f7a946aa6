namespace Kettlebay;

/// <summary>A swipe hint canvas; no code shows it.</summary>
public class TutorialSwipeControllerCanvas : BaseUIController { }
