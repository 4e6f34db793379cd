namespace TowerBlade.Game.Ui.PopupSystem;

/// <summary>A popup type with at most one copy, made from its template on first use (and again after each hide).</summary>
public class SingletonPopup<T> : BasePopup where T : SingletonPopup<T>
{
    public static T Instance
    {
        get
        {
            var runtime = Runtime.Current;
            var cached = runtime.Service<T>();
            if (cached.IsAlive()) return cached!;
            var found = runtime.FindFirst<T>();
            if (!found.IsAlive()) found = PopupManager.Instance.CheckInstancePopupPrebab<T>();
            runtime.SetService(found!);
            return found!;
        }
    }

    protected override void Awake() => base.Awake();
}
