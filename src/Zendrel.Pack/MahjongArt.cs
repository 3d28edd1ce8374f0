/*
 * Generates the mahjong table's art and templates from code. Files collects every output in
 * memory, keyed by path relative to the game folder, taking pictures, meshes, hands, clips and
 * templates from the other Mahjong classes; Write then stores that result on disk. Materials are
 * put together here and refer to their textures by file name without the extension.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zendrel.Pack;

/// <summary>
/// Writes the drawn 3D content of the mahjong table into a game's source folder: the tile face atlas, the meshes,
/// materials, clips and hand templates under "assets/mahjong/", and the table and tile templates under "Prefabs/".
/// The same code always writes the same bytes.
/// </summary>
public static class MahjongArt
{
    public const string AssetFolder = "assets/mahjong";

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Every file, by its path below the game's folder.</summary>
    public static SortedDictionary<string, byte[]> Files()
    {
        // Ordinal order sorts upper case first, so "Prefabs/" paths come before "assets/" ones
        // whatever the culture.
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // Assigning through the indexer means a second entry with the same path silently replaces
        // the first, so names must stay distinct.
        void Asset(string name, byte[] bytes) => files[AssetFolder + "/" + name] = bytes;
        void Json(string path, JsonNode node) => files[path] = Encoding.UTF8.GetBytes(node.ToJsonString(Indented) + "\n");

        Asset("mj_faces.png", MahjongFaces.Png());
        Asset("mj_felt_weave.png", MahjongModels.FeltPng());
        Asset("mj_tile_body.mesh.json", MahjongModels.TileBody().Json());
        Asset("mj_tile_face.mesh.json", MahjongModels.TileFace().Json());
        Asset("mj_die.mesh.json", MahjongModels.Die().Json());
        Asset("mj_felt.mesh.json", MahjongModels.Felt().Json());
        Asset("mj_rim.mesh.json", MahjongModels.Rim().Json());
        Asset("mj_console.mesh.json", MahjongModels.Console().Json());
        Asset("mj_floor.mesh.json", MahjongModels.Floor().Json());
        // Palms are made per gender and side, while one sleeve mesh per gender is written.
        foreach (var male in (bool[])[true, false])
        {
            var gender = male ? "male" : "female";
            Asset("mj_palm_" + gender + ".mesh.json", MahjongModels.Palm(male, right: true).Json());
            Asset("mj_palm_" + gender + "_left.mesh.json", MahjongModels.Palm(male, right: false).Json());
            Asset("mj_sleeve_" + gender + ".mesh.json", MahjongModels.Sleeve(male).Json());
            var main = MahjongHands.MainHand(male);
            // The file name comes from the template's own "name" node, so renaming a hand in
            // MahjongHands also renames its file; the male and female names must differ or one
            // would overwrite the other.
            Json(AssetFolder + "/" + main["name"] + ".template.json", main);
            var left = MahjongHands.LeftHand(male);
            Json(AssetFolder + "/" + left["name"] + ".template.json", left);
        }
        // One atlas cell as a fraction of the whole texture: a grid 10 columns wide would give 0.1
        // across. As the scale of _MainTex it narrows the face material to a single tile face.
        var cell = new JsonArray(MahjongClip.Num(1f / MahjongFaces.Columns), MahjongClip.Num(1f / MahjongFaces.Rows));
        Json(AssetFolder + "/mj_vertex.material.json", new JsonObject { ["shader"] = "Sprites/Default" });
        Json(AssetFolder + "/mj_face.material.json", new JsonObject
        {
            ["shader"] = "Sprites/Default",
            ["textures"] = new JsonObject { ["_MainTex"] = "mj_faces" },
            ["scales"] = new JsonObject { ["_MainTex"] = cell },
        });
        Json(AssetFolder + "/mj_felt_cloth.material.json", new JsonObject
        {
            ["shader"] = "Sprites/Default",
            ["textures"] = new JsonObject { ["_MainTex"] = "mj_felt_weave" },
        });
        foreach (var (name, clip) in MahjongHands.Clips()) Json(AssetFolder + "/" + name + ".clip.json", clip.Json());
        Json("Prefabs/MJTable.template.json", MahjongTemplates.Table());
        Json("Prefabs/MJTile.template.json", MahjongTemplates.Tile("MJTile"));
        return files;
    }

    public static void Write(string gameFolder)
    {
        // Files finishes before the first write, so an error while generating leaves the folder as
        // it was. Existing files with the same paths are replaced, and files no longer generated
        // are not deleted.
        foreach (var (path, bytes) in Files())
        {
            var full = Path.Combine(gameFolder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Zendrel.Engine.AtomicFile.WriteAllBytes(full, bytes);
        }
    }
}
