namespace Coachline.Engine;

/// <summary>Components on a UI element that want the pointer going down and up on it.</summary>
public interface IPointerHandler
{
    void OnPointerDown();
    void OnPointerUp();
}
