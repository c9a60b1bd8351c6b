using DinoCare.Deployment;
using DinoCare.Game;
using DinoCare.Host;

namespace DinoCare.Window.Tests.Deployment;

/// <summary>The files and folders the executable keeps in the data folder can never be taken by a content item.</summary>
public sealed class ReservedItemIdTests
{
    [Theory]
    [InlineData(LocalProfile.FileName)]
    [InlineData(EventJournal.FileName)]
    [InlineData(EmbeddedServer.FolderName)]
    [InlineData(GeneratedContent.GeneratedFolderName)]
    [InlineData(LocalProfile.FileName + LocalProfile.TempEnding)]
    [InlineData(LocalProfile.FileName + LocalProfile.LockEnding)]
    [InlineData(DinoCare.App.DataFolderCheck.ProbeFileName)]
    [InlineData(DinoCare.App.DataFolderCheck.InstanceLockFileName)]
    public void The_executables_own_names_are_refused_as_item_ids(string name)
    {
        Assert.Contains(name, HotPatchManager.RESERVED_IDS);
        Assert.False(HotPatchManager.IsSafeId(name));
    }
}
