using System.Numerics;
using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// Put on every hand the table creates: receives the hand's clip events and runs the matching tile step on the table.
/// Holds the hand's own flower and push-down in flight, so hands of different seats can do those at once.
/// </summary>
public class MJAnimationEvent : Behaviour
{
    DeskDircetion BuhuaDir;
    Vector3 BuhuaPos;
    SceneObject? HuaPai;
    DeskDircetion TuipaiDirection;
    List<SceneObject?> HupaiList = [];

    internal void HoldFlower(DeskDircetion seat, Vector3 place, SceneObject tile)
    {
        BuhuaDir = seat;
        BuhuaPos = place;
        HuaPai = tile;
    }

    internal void HoldPushDown(DeskDircetion seat, IReadOnlyList<SceneObject?> tiles)
    {
        TuipaiDirection = seat;
        HupaiList = [.. tiles];
    }

    static MJHandManager Table => MJHandManager.Instance ?? throw new InvalidOperationException("there is no mahjong table");

    public void DicesAnimationPlay() => Table.DicesAnimationPlay();

    public void PutOutXieZia() => Table.OutMjXieZai();

    public void Smoke() => Log.Info("Smoke()");

    public void LanPaiGuaPai() => Table.LanPaiGuaZai();

    public void LanPaiXieZai() => Table.LanPaiXieZai();

    public void OutHuaPaiXieZai()
    {
        if (HuaPai == null) return;
        Table.OutHuaPaiXieZai((int)BuhuaDir, BuhuaPos, HuaPai);
    }

    public void ZiMoXieZai() => Table.ZMXieZai();

    public void ZiMoMaoYan() => Table.ZMMaoYan();

    public void WinCardPush() => Table.CardPushGuaZai(TuipaiDirection, HupaiList);

    public void WinCardXieZai() => Table.WinCardXieZai(TuipaiDirection, HupaiList);
}
