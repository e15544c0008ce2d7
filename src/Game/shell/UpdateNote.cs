namespace Ruckmoor.Game.Shell;

/// <summary>One entry of the update notes: version, build number and what changed.</summary>
public sealed class UpdateNote
{
    public string version = "";
    public int versionCode;
    public string changeLog = "";
}
