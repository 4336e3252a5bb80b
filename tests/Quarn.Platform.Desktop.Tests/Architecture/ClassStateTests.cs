using QuarnPlatform.Desktop.Device;

namespace QuarnPlatform.Desktop.Tests.Architecture;

[Collection(typeof(ClassWideState))]
public sealed class ClassStateTests
{
    /// <summary>Class-wide state of the stand-ins that can be assigned has a registered reset, as the framework's has.</summary>
    [Fact]
    public void EveryOwnerOfAssignableStaticState_RegistersAReset() =>
        Assert.Empty(ClassStates.OwnersWithoutReset(typeof(VersionCode).Assembly));
}
