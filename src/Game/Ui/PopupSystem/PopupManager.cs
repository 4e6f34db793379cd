using TowerBlade.Game.Core;

namespace TowerBlade.Game.Ui.PopupSystem;

/// <summary>
/// Owns the popups that show (a stack, top = shown last), the queue of popups asked for while one
/// shows, the dimmer kept directly beneath the top popup, the popup templates and the canvas's
/// sorting order. Popups and the dimmer are children of <see cref="parent"/>; a later child draws
/// over an earlier one, and a popup's place among them is its sort order.
/// One manager per runtime: found in the scene, or made from the template "PopupManager", which
/// survives scene loads (the stack, the queue and the showing flag carry over a reload).
/// </summary>
public sealed class PopupManager : Component
{
    public delegate void PopupEvent(BasePopup popup);

    public PopupEvent? EvtPopupOpen;
    public PopupEvent? EvtPopupClose;

    public Canvas? canvas;
    public bool usingDefaultTransparent = true;
    public List<PopupPrefab> prefabs = new();
    public UiImage? transparent;
    public Transform? mTransparentTrans;
    public readonly Stack<BasePopup> popupStacks = new();
    public Transform? parent;
    public int defaultSortingOrder;
    public readonly Queue<BasePopup> popupQueue = new();
    public bool hasPopupShowing;

    /// <summary>The template the manager is made from when the scene has none.</summary>
    public const string TemplateName = "PopupManager";

    private static PopupManager? mInstance
    {
        get => Runtime.Current.Service<PopupManager>() is { } m && m.IsAlive() ? m : null;
        set => Runtime.Current.SetService(value!);
    }

    public static PopupManager Instance
    {
        get
        {
            var m = mInstance;
            if (m is not null) return m;
            m = Runtime.Current.FindFirst<PopupManager>();
            if (m.IsAlive()) return mInstance = m!;
            return mInstance = LoadResource<PopupManager>(TemplateName);
        }
    }

    /// <summary>Only makes sure the manager exists.</summary>
    public PopupManager Preload() => mInstance ?? this;

    public static T CreateNewInstance<T>() where T : BasePopup => Instance.CheckInstancePopupPrebab<T>();

    /// <summary>Copies the first template whose popup is a <typeparamref name="T"/> under <see cref="parent"/>.</summary>
    public T CheckInstancePopupPrebab<T>() where T : BasePopup
    {
        var prefab = prefabs.FirstOrDefault(p => typeof(T).IsAssignableFrom(p.PopupType))
            ?? throw new InvalidOperationException($"No popup template is listed for {typeof(T).Name}.");
        var copy = Runtime.Instantiate(prefab.Template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, parent);
        return copy.GetComponent<T>()
            ?? throw new InvalidOperationException($"The popup template '{prefab.Template}' carries no {typeof(T).Name}.");
    }

    /// <summary>Makes a copy of the template <paramref name="name"/>, named "[name]", that survives scene loads.</summary>
    public static T LoadResource<T>(string name) where T : Component
    {
        var runtime = Runtime.Current;
        if (!runtime.Templates.Contains(name))
            throw new InvalidOperationException($"There is no template named '{name}'.");
        var copy = runtime.Instantiate(name);
        copy.Name = string.Format("[{0}]", name);
        copy.MarkSurvivesSceneLoads();
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"The template '{name}' carries no {typeof(T).Name}.");
    }

    protected override void Awake()
    {
        if (mInstance is { } other && !ReferenceEquals(other, this))
        {
            Runtime.Destroy(GameObject);
            return;
        }
        mInstance = this;
        mTransparentTrans = transparent?.Transform;
        defaultSortingOrder = canvas?.SortingOrder ?? 0;
        // Subscribed and cleared at creation, not on the first frame: a manager made on demand by
        // a popup's first show would otherwise forget, one frame later, that the popup shows (and
        // a popup hidden in that frame would never release the queue).
        EvtPopupClose += HandlePopupClose;
        hasPopupShowing = false;
    }

    protected override void OnDestroy() => EvtPopupClose -= HandlePopupClose;

    /// <summary>Puts the dimmer just beneath the top popup, or beneath the last child (hidden when none is left).</summary>
    public void ChangeTransparentOrder(Transform topPopupTransform, bool active)
    {
        if (mTransparentTrans is null || parent is null) { hasPopupShowing = active || parent?.ChildCount > 1; return; }
        if (active)
        {
            int at = topPopupTransform.SiblingIndex;
            int dim = mTransparentTrans.SiblingIndex;
            mTransparentTrans.SetSiblingIndex(dim < at ? at - 1 : at);
            mTransparentTrans.GameObject.SetActive(usingDefaultTransparent);
            hasPopupShowing = true;
        }
        else if (parent.ChildCount < 2)
        {
            mTransparentTrans.GameObject.SetActive(false);
            hasPopupShowing = false;
        }
        else
        {
            mTransparentTrans.SetSiblingIndex(parent.ChildCount - 2);
            hasPopupShowing = true;
        }
    }

    /// <summary>Hides the top popup; true while the stack still holds any.</summary>
    public bool SequenceHidePopup()
    {
        if (popupStacks.Count == 0)
        {
            if (mTransparentTrans is not null) mTransparentTrans.GameObject.SetActive(false);
            hasPopupShowing = false;
        }
        else
        {
            popupStacks.Peek().Hide();
        }
        return popupStacks.Count > 0;
    }

    /// <summary>Hides every popup of the stack, from the top down, then the dimmer.</summary>
    public void CloseAllPopup()
    {
        foreach (var popup in popupStacks.ToArray())
            if (popup.IsAlive()) popup.Hide();
        if (mTransparentTrans is not null) mTransparentTrans.GameObject.SetActive(false);
    }

    public void SetSortingOrder(int order) { if (canvas is not null) canvas.SortingOrder = order; }

    public void ResetOrder() { if (canvas is not null) canvas.SortingOrder = defaultSortingOrder; }

    /// <summary>Shows <paramref name="popup"/> now, or deactivates and queues it while another shows.</summary>
    public void OderPopup(BasePopup popup)
    {
        if (!hasPopupShowing)
        {
            popup.ActivePopup();
            return;
        }
        popup.GameObject.SetActive(false);
        popupQueue.Enqueue(popup);
    }

    public void OnPopupOpen(BasePopup popup) => EvtPopupOpen?.Invoke(popup);

    public void OnPopupClose(BasePopup popup) => EvtPopupClose?.Invoke(popup);

    private void HandlePopupClose(BasePopup popup)
    {
        if (popupQueue.Count == 0) return;
        var next = popupQueue.Dequeue();
        next.GameObject.SetActive(true);
        next.ActivePopup();
    }
}
