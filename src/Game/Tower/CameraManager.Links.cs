namespace TowerBlade.Game.Tower;

public sealed partial class CameraManager
{
    /// <summary>Called once the tower is back at its first face after the end move.</summary>
    public ActionEvent.OneParam? levelFinished;

    private void FinishLevel(bool isWin) => levelFinished?.Invoke(isWin);
}
