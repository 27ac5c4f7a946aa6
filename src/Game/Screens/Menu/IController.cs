namespace Kettlebay;

/// <summary>A screen controller of the menu scenario: it owns one view and shows or hides it.</summary>
public interface IController
{
    void Show();
    void Hide();
}
