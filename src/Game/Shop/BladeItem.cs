using System.Collections;

namespace TowerBlade.Game.Shop;

/// <summary>
/// One slot of the shop: a blade's picture when the blade is owned (pressing it selects the
/// blade), a question mark while it is locked. Its frame shows the current blade and the flashes
/// of a purchase.
/// </summary>
public sealed class BladeItem : Component
{
    /// <summary>Name of the delayed call that ends a flash.</summary>
    public const string DisableBlinkCall = "DisableBlink";
    /// <summary>Seconds one roulette flash lasts.</summary>
    public const float BlinkTime = 0.3f;
    /// <summary>Seconds of each of the five steps of the unlock flashing.</summary>
    public const float UnlockStep = 0.2f;

    public UiButton? btnItem;
    public UiImage? highLight;
    public UiImage? imgQuest;
    public UiImage? imageBlade;
    public UiImage? imageSelected;
    public Color nColor = Color.White;
    public Color sColor = Color.Yellow;
    private int _id;
    public bool isUnlocked;
    public bool inited;

    /// <summary>The stored key that says whether blade <paramref name="id"/> is owned (1 = owned).</summary>
    public static string KeyOf(int id) => "blade_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Blade 0 is always owned; any other blade when its key holds 1.</summary>
    public static bool IsOwned(int id) => id == 0 || Runtime.Current.Store.GetInt(KeyOf(id)) == 1;

    public int GetID() => _id;

    /// <summary>Shows blade <paramref name="id"/> in this slot, owned or locked.</summary>
    public void Init(int id, string? icon)
    {
        _id = id;
        SetFrame(nColor);
        isUnlocked = IsOwned(id);
        if (imageBlade is not null) imageBlade.Sprite = icon;
        if (isUnlocked)
        {
            Show(imgQuest, false);
            Show(imageBlade, true);
            if (btnItem is not null) btnItem.Interactable = true;
            SetFrame(id == PlayerData.Instance.BLADE ? sColor : nColor);
        }
        else
        {
            Show(imgQuest, true);
            Show(imageBlade, false);
            if (btnItem is not null) btnItem.Interactable = false;
        }
        inited = true;
    }

    /// <summary>The slot was pressed (only owned slots can be): this blade becomes the current one.</summary>
    public void Selected()
    {
        if (!isUnlocked || !inited) return;
        SetFrame(sColor);
        ShopManager.Instance.SelectBlade(this);
    }

    /// <summary>One flash of the roulette.</summary>
    public void Blink()
    {
        CancelInvoke(DisableBlinkCall);
        SetFrame(sColor);
        Invoke(DisableBlinkCall, DisableBlink, BlinkTime);
    }

    /// <summary>Flashes the slot and presents its blade as the new one.</summary>
    public void Unlock() => StartRoutine(UnlockTask());

    private void DisableBlink() => SetFrame(nColor);

    private IEnumerator UnlockTask()
    {
        CancelInvoke(DisableBlinkCall);
        for (int i = 0; i < 5; i++)
        {
            SetFrame(i % 2 == 0 ? sColor : nColor);
            yield return Wait.Seconds(UnlockStep);
        }
        // Already stored with the price when it was bought; kept so that an unlock on its own owns the blade too.
        if (!IsOwned(_id)) Runtime.Store.SetInt(KeyOf(_id), 1);
        ShopManager.Instance.UnlockBlade(this);
    }

    private void SetFrame(Color c)
    {
        if (highLight is not null) highLight.Color = c;
    }

    private static void Show(UiImage? image, bool on)
    {
        if (image is not null) image.GameObject.SetActive(on);
    }
}
