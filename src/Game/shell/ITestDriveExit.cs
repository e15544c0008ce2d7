namespace Ruckmoor.Game.Shell;

/// <summary>The main menu's garage test drive, as far as the back key needs to know it.</summary>
public interface ITestDriveExit
{
    bool TestDriveRunning { get; }
    /// <summary>Shows the panel that asks whether to leave the test drive, unless it is shown already.</summary>
    void AskToLeaveTestDrive();
}
