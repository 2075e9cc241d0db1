using System.Text.Json;
using System.Text.Json.Nodes;
using LaneMerge.Game.Frame;

namespace LaneMerge.Game.Tests.Support;

/// <summary>Save texts for fixtures.</summary>
public static class SaveFiles
{
    /// <summary>
    /// A fixture's save written with only the keys it cares about, completed with a new player's values for the
    /// rest, as the game itself always writes every key. Text that is no JSON object is returned unchanged.
    /// </summary>
    public static string Complete(string text)
    {
        JsonObject? given;
        try
        {
            given = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return text;
        }

        if (given is null)
        {
            return text;
        }

        var complete = JsonNode.Parse(JsonSaver.Serialize(new SavedData()))!.AsObject();
        foreach (var (key, value) in given)
        {
            complete[key] = value?.DeepClone();
        }

        return complete.ToJsonString();
    }
}
