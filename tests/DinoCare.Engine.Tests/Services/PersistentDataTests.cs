/*
 * Checks how the folder for persistent data is chosen: from the --data-dir option if given,
 * otherwise from the user's data folder. FindDataDirOption is tested alone on argument lists, and
 * Resolve is tested for the full path it returns and for creating the folder.
 */
using DinoCare.Engine.Services;

namespace DinoCare.Engine.Tests.Services;

public sealed class PersistentDataTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// When the option is given twice the last one wins, and a longer name that merely begins like
    /// it is not matched.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--width", "450" }, null)]
    [InlineData(new[] { "--data-dir", "/tmp/a" }, "/tmp/a")]
    [InlineData(new[] { "--data-dir=/tmp/b" }, "/tmp/b")]
    [InlineData(new[] { "--data-dir", "/tmp/a", "--data-dir=/tmp/b" }, "/tmp/b")]
    [InlineData(new[] { "--other", "--data-dir", "with space" }, "with space")]
    [InlineData(new[] { "--data-directory", "/tmp/c" }, null)]
    public void The_data_dir_option_is_found_in_either_form(string[] args, string? expected) =>
        Assert.Equal(expected, PersistentData.FindDataDirOption(args));

    /// <summary>
    /// The outer object array is needed because a lone string array would be spread out as the
    /// attribute's own arguments.
    /// </summary>
    [Theory]
    [InlineData(new object[] { new[] { "--data-dir" } })]
    [InlineData(new object[] { new[] { "--data-dir=" } })]
    [InlineData(new object[] { new[] { "--data-dir", "" } })]
    public void The_data_dir_option_without_a_folder_is_rejected(string[] args) =>
        Assert.Throws<ArgumentException>(() => PersistentData.FindDataDirOption(args));

    [Fact]
    public void An_override_folder_is_made_absolute_and_created()
    {
        // Neither "a" nor "b" is created beforehand, so Resolve has to create both levels.
        var wanted = Path.Combine(_folder.Path, "a", "b");

        var resolved = PersistentData.Resolve(["--data-dir", wanted]);

        Assert.Equal(Path.GetFullPath(wanted), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void The_default_folder_is_DinoCare_in_the_users_data_folder_and_honours_XDG_DATA_HOME_on_Linux()
    {
        var expectedRoot = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        Assert.Equal(Path.Combine(expectedRoot, "DinoCare"), PersistentData.DefaultFolder);

        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The variable belongs to the whole process, so it is restored in the finally block. A
        // saved null removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _folder.Path);
            // The folder is expected to follow a variable set just now, so it must not be fixed at
            // first use.
            var resolved = PersistentData.Resolve([]);
            Assert.Equal(Path.Combine(_folder.Path, "DinoCare"), resolved);
            Assert.True(Directory.Exists(resolved));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
