using NovaSortie.Engine;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Host;

/// <summary>
/// The real program, in a window, twice over the same data folder: whatever it and the runtime leave there
/// (the store, the log, the art cache, the start-up profile written as the process ends) is the user's alone.
/// </summary>
public sealed class DataFolderPrivacyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nova-private-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void Every_file_two_runs_leave_in_the_data_folder_is_the_users_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        Skip.If(!RenderHost.WindowRequired && RenderHost.MissingDisplay() is not null, RenderHost.MissingDisplay());
        var data = Path.Combine(folder, "data");
        for (var run = 0; run < 2; run++)
        {
            var (exitCode, output, errors) = RenderHost.Run(["--windowed", "--frames", "30", "--data-folder", data], TimeSpan.FromSeconds(90));
            Assert.True(exitCode == 0, $"Run {run}: exit code {exitCode}.\n{output}\n{errors}");
        }
        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories);
        Assert.Contains(files, f => Path.GetFileName(f) == UserDataFiles.StoreFile);
        foreach (var file in files)
            Assert.True(File.GetUnixFileMode(file) == PrivateFiles.FileMode, $"{Path.GetRelativePath(data, file)} is {File.GetUnixFileMode(file)}");
    }
}
