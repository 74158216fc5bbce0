/*
 * Runs one whole start and quit in a temporary data folder, then reads the log and the save back
 * from disk to show that both were written there.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.App;

public sealed class GameBootstrapTests
{
    [Fact]
    public void A_start_in_a_data_folder_logs_to_its_file_and_keeps_the_player_on_quit()
    {
        var folder = Directory.CreateTempSubdirectory("dunefall-boot-").FullName;
        Application.DataFolder = folder;
        try
        {
            string id;
            using (GameBootstrap.OpenDataFolder())
            {
                var host = new HeadlessHost();
                GameBootstrap.CreateMainScene();
                host.Step();
                id = DataStore.GetString("PlayerId", "");
                Application.NotifyQuitting();
                EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
            }
            Assert.Contains("DATA sfx = 1", File.ReadAllText(Path.Combine(folder, "dunefall.log")));
            // A second storage object on the same folder has to read the file, so a match proves
            // the id was saved on quit.
            Assert.Equal(id, new FileStorage(folder).GetString("PlayerId", ""));
            // A GUID in text form has 32 hex digits and 4 hyphens.
            Assert.Equal(36, id.Length);
        }
        finally
        {
            KeyValueStorage.Current = new MemoryStorage();
            Directory.Delete(folder, recursive: true);
        }
    }
}
