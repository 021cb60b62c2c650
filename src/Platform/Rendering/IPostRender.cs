namespace Islefall.Platform.Rendering;

/// <summary>A component on a camera's object that runs after the camera has drawn its view, every drawn frame.</summary>
public interface IPostRender
{
    void OnPostRender(IImmediateDraw draw);
}
