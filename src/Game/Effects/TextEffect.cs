using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Effects;

/// <summary>A 3D text that appears at a place, rises one unit in a second and goes (it grows in through its template's pop-in).</summary>
public sealed class TextEffect : Component
{
    public Transform mTrans = null!;
    public TextMesh? text;
    public TextMesh? mesh;

    protected override void Awake()
    {
        mTrans ??= Transform;
        text ??= GetComponent<TextMesh>();
        mesh ??= text;
    }

    public void Init(Vector3 pos, string _text, Action? callback)
    {
        mTrans.LocalScale = Vector3.Zero;
        if (text is not null) text.Text = _text;
        mTrans.Position = pos;
        GameObject.SetActive(true);
        mTrans.DoMoveY(pos.Y + 1f, 1f).SetEase(Ease.InExpo).OnComplete(() =>
        {
            if (text is not null) text.Text = "";
            GameObject.SetActive(false);
            callback?.Invoke();
        });
    }
}
