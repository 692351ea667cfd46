using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.FrameworkUI;

/// <summary>
/// The show and hide animation of the view on the same object. The view calls
/// <see cref="Initialize"/> once, then any number of <see cref="Show"/> and <see cref="Hide"/>;
/// the transition runs the view's end-of-showing callback exactly when a showing animation
/// completes and the end-of-hiding callback when a hiding one does. An animation cut short by the
/// opposite one runs nothing. This base class does not animate: both callbacks run at once.
/// </summary>
public class UIViewTransition : Component
{
    protected UIBaseView? view;
    protected Sequence animShowingInstance;
    protected Sequence animHidingInstance;
    protected Action? endShowingCallback;
    protected Action? endHidingCallback;

    [SerializeField]
    protected float duration = 0.6f;

    /// <summary>Length of the main part of the animations, in seconds.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    public bool IsActiveShowingAnim => animShowingInstance.IsActive();

    public bool IsActiveHidingAnim => animHidingInstance.IsActive();

    public virtual void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        this.view = view;
        this.endShowingCallback = endShowingCallback;
        this.endHidingCallback = endHidingCallback;
    }

    /// <summary>The pose at the start of showing.</summary>
    public virtual void InitialShowState()
    {
    }

    /// <summary>The pose at the end of showing.</summary>
    public virtual void EndShowState()
    {
    }

    /// <summary>The pose at the start of hiding.</summary>
    public virtual void InitialHideState()
    {
    }

    /// <summary>The pose at the end of hiding.</summary>
    public virtual void EndHideState()
    {
    }

    public virtual void Show() => endShowingCallback?.Invoke();

    public virtual void Hide() => endHidingCallback?.Invoke();

    public void KillShowingAnim()
    {
        if (animShowingInstance.IsActive())
        {
            animShowingInstance.Kill();
        }
    }

    public void KillHidingAnim()
    {
        if (animHidingInstance.IsActive())
        {
            animHidingInstance.Kill();
        }
    }

    /// <summary>A new sequence on this scene's tween runner (the empty handle while detached).</summary>
    /// <remarks>Interface animations run on real time, so menus still move while the game is paused.</remarks>
    protected Sequence NewSequence() => TweenRunner.Of(this)?.CreateSequence().SetUnscaledTime() ?? default;

    /// <summary>
    /// The frame every animated transition follows for a show: stop the hide, leave a running show
    /// alone, take the hidden pose, then build and play a showing sequence that ends in the callback.
    /// </summary>
    protected void RunShow(Action<Sequence> build)
    {
        KillHidingAnim();
        if (IsActiveShowingAnim)
        {
            return;
        }

        InitialShowState();
        animShowingInstance = NewSequence();
        build(animShowingInstance);
        if (endShowingCallback is not null)
        {
            animShowingInstance.OnComplete(endShowingCallback);
        }
    }

    /// <summary>The frame of a hide: stop the show, leave a running hide alone, start from wherever the view is.</summary>
    protected void RunHide(Action<Sequence> build)
    {
        KillShowingAnim();
        if (IsActiveHidingAnim)
        {
            return;
        }

        animHidingInstance = NewSequence();
        build(animHidingInstance);
        if (endHidingCallback is not null)
        {
            animHidingInstance.OnComplete(endHidingCallback);
        }
    }
}
