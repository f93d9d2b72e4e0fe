using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>Shows the left or the right half of the level grid as its animator's bool "IsRight" says.</summary>
public sealed class LevelPageSwitcher : Component
{
    public AnimationController? Animator;

    /// <summary>[0] the left page, [1] the right page.</summary>
    public SceneObject[] Pages = [];

    protected override void OnFrame()
    {
        if (Animator is null || Pages.Length < 2)
            return;
        bool right = Animator.GetBool(LevelSelectionController.PageParameter);
        if (Pages[0].ActiveSelf == right)
            Pages[0].SetActive(!right);
        if (Pages[1].ActiveSelf != right)
            Pages[1].SetActive(right);
    }
}
