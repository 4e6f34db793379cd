using System.Collections;

namespace TowerBlade.Game.Ui.PopupSystem;

/// <summary>
/// A panel shown over the game by the <see cref="PopupManager"/>. It lives for one show: created
/// hidden, shown (onto the stack, the dimmer beneath it), hidden (off the stack when its hide clip
/// has played), then destroyed. Its animation waits run in real time, so popups animate while the
/// game is paused.
/// </summary>
public class BasePopup : Component
{
    public Animator? animator;
    public AnimationClip? showAnimationClip;
    public AnimationClip? hideAnimationClip;
    protected bool isShowed;
    protected int mSortOrder;
    protected Transform? mTransform;
    protected bool overlay;
    protected Stack<BasePopup> refStacks = new();
    protected Action? hideCompletedCallback;
    protected Action? showCompletedCallback;
    public Action? InitAction;

    public bool IsShowed => isShowed;

    public int SortOrder() => mSortOrder;

    protected override void Awake()
    {
        isShowed = false;
        animator = GameObject.GetComponent<Animator>();
        mTransform = Transform;
        mSortOrder = Transform.SiblingIndex;
        refStacks = PopupManager.Instance.popupStacks;
    }

    /// <summary>Shows the popup; a popup that already shows replays its show and comes to the top (its callbacks stay).</summary>
    public void Show(Action? showCompletedCallback = null, bool overlay = true, Action? hideCompletedCallback = null)
    {
        if (isShowed)
        {
            Reshow();
            if (refStacks.Count >= 2 && mSortOrder != refStacks.Peek().mSortOrder)
            {
                MoveElementToTopStack(ref refStacks, mSortOrder);
                // Brought to the top, it takes the dimmer with it; left where the replay put it,
                // the dimmer would sit under the popups it should cover.
                PopupManager.Instance.ChangeTransparentOrder(mTransform!, true);
            }
            return;
        }
        this.hideCompletedCallback = hideCompletedCallback;
        this.showCompletedCallback = showCompletedCallback;
        isShowed = true;
        this.overlay = overlay;
        float waitTime = 0f;
        if (!overlay && refStacks.Count > 0) ForceHideAllCurrent(ref waitTime);
        if (!refStacks.Contains(this)) refStacks.Push(this);
        if (refStacks.Count > 0) ChangeSortOrder(refStacks.Peek().mSortOrder + 1);
        if (waitTime == 0f) AnimateShow();
        else RunMethod(waitTime, AnimateShow);
    }

    /// <summary>Waits in the queue for its turn; <paramref name="action"/> runs just before it shows.</summary>
    public void Queue(Action? action)
    {
        InitAction = action;
        PopupManager.Instance.OderPopup(this);
    }

    public void ActivePopup()
    {
        InitAction?.Invoke();
        Show(null, true, null);
    }

    public void Reshow()
    {
        if (animator is not null && showAnimationClip is not null)
        {
            animator.Play(showAnimationClip.Name, 0f);
            RunMethod(GetAnimationClipDuration(showAnimationClip), OnShowFinish);
        }
        PopupManager.Instance.ChangeTransparentOrder(mTransform!, true);
    }

    public virtual void Hide()
    {
        if (!isShowed) return;
        isShowed = false;
        AnimateHide();
    }

    /// <summary>Stores the callback (even when the popup is not showing), then hides as <see cref="Hide()"/> does.</summary>
    public void Hide(Action? hideCompletedCallback)
    {
        this.hideCompletedCallback = hideCompletedCallback;
        if (!isShowed) return;
        isShowed = false;
        AnimateHide();
    }

    /// <summary>For a close button.</summary>
    public void OnCloseClick() => Hide();

    /// <summary>Moves the popup to <paramref name="newSortOrder"/> among its parent's children; −1 changes nothing.</summary>
    public void ChangeSortOrder(int newSortOrder = -1)
    {
        if (newSortOrder == -1) return;
        Transform.SetSiblingIndex(newSortOrder);
        mSortOrder = newSortOrder;
    }

    private void RunMethod(float delay, Action action) => StartRoutine(Delayed(delay, action));

    private static IEnumerator Delayed(float delay, Action action)
    {
        yield return Wait.RealSeconds(delay);
        action();
    }

    private void AnimateShow()
    {
        if (animator is not null && showAnimationClip is not null)
        {
            RunMethod(GetAnimationClipDuration(showAnimationClip), OnShowFinish);
            animator.Play(showAnimationClip.Name);
        }
        else
        {
            showCompletedCallback?.Invoke();
        }
        PopupManager.Instance.ChangeTransparentOrder(mTransform!, true);
        PopupManager.Instance.OnPopupOpen(this);
    }

    private void OnShowFinish() => showCompletedCallback?.Invoke();

    private void AnimateHide()
    {
        PopupManager.Instance.OnPopupClose(this);
        if (animator is not null && hideAnimationClip is not null)
        {
            animator.Play(hideAnimationClip.Name);
            RunMethod(GetAnimationClipDuration(hideAnimationClip), Destroy);
        }
        else
        {
            Destroy();
        }
    }

    private void Destroy()
    {
        if (refStacks.Contains(this))
        {
            var kept = refStacks.Where(p => !ReferenceEquals(p, this)).Reverse().ToArray();
            refStacks.Clear();
            foreach (var p in kept) refStacks.Push(p);
        }
        var manager = PopupManager.Instance;
        if (GameObject.ActiveSelf) Runtime.DestroyImmediate(GameObject);
        hideCompletedCallback?.Invoke();
        manager.ChangeTransparentOrder(mTransform!, false);
        manager.ResetOrder();
    }

    private void ForceHideAllCurrent(ref float waitTime)
    {
        while (refStacks.Count > 0)
        {
            var popup = refStacks.Pop();
            waitTime += popup.GetAnimationClipDuration(hideAnimationClip);
            popup.Hide();
        }
    }

    private float GetAnimationClipDuration(AnimationClip? clip)
    {
        if (animator is null || clip is null) return 0f;
        foreach (var c in animator.Clips)
            if (ReferenceEquals(c, clip)) return c.Length;
        return 0f;
    }

    private void MoveElementToTopStack(ref Stack<BasePopup> stack, int order)
    {
        var temp = new Stack<BasePopup>();
        BasePopup? aside = null;
        int next = 0;
        while (refStacks.Count > 0)
        {
            var p = refStacks.Pop();
            if (p.mSortOrder == order) aside = p;
            else { temp.Push(p); next = p.mSortOrder; }
        }
        while (temp.Count > 0)
        {
            var p = temp.Pop();
            p.ChangeSortOrder(next);
            stack.Push(p);
            next++;
        }
        if (aside is not null)
        {
            aside.ChangeSortOrder(next);
            stack.Push(aside);
        }
    }
}
