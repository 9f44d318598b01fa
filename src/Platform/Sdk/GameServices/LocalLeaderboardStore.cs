using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Storage;

namespace Platform.Sdk.GameServices;

/// <summary>
/// The leaderboards of the game-services stand-in: each player's best score per leaderboard, kept in a
/// JSON file when a path is given. Not thread-safe: the stand-in guards it.
/// </summary>
internal sealed class LocalLeaderboardStore
{
    private const int FormatVersion = 1;

    private readonly Dictionary<string, Dictionary<string, LeaderboardEntry>> boards = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the file that <paramref name="place"/> keeps; a missing file is an empty store. A damaged file
    /// gives an empty store and <paramref name="problem"/> names what is wrong.
    /// </summary>
    public static LocalLeaderboardStore Load(SavePlace place, out string? problem)
    {
        problem = null;
        string? text;
        try
        {
            text = SdkFiles.ReadText(place);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + exception.Message;
            return new LocalLeaderboardStore();
        }

        return text is null ? new LocalLeaderboardStore() : FromText(text, out problem);
    }

    /// <summary>Why <paramref name="text"/> is no leaderboard file, as a load finds it damaged; null when it is one.</summary>
    public static string? WhyNoRecord(string text)
    {
        FromText(text, out var problem);
        return problem;
    }

    // The store the text holds; an empty one where it is damaged, and problem names what is wrong.
    private static LocalLeaderboardStore FromText(string text, out string? problem)
    {
        problem = null;
        var store = new LocalLeaderboardStore();
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("leaderboards", out var leaderboards) || leaderboards.ValueKind != JsonValueKind.Object)
            {
                problem = "it has no \"leaderboards\" object";
                return new LocalLeaderboardStore();
            }

            foreach (var board in leaderboards.EnumerateObject())
            {
                foreach (var entry in board.Value.GetProperty("entries").EnumerateArray())
                {
                    var playerId = entry.GetProperty("playerId").GetString() ?? throw new FormatException("an entry has no player id");
                    var time = DateTime.Parse(entry.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                    store.Board(board.Name)[playerId] = new LeaderboardEntry(0, playerId, entry.GetProperty("playerName").GetString() ?? string.Empty, entry.GetProperty("score").GetInt64(), time);
                }
            }

            return store;
        }
        catch (Exception exception) when (exception is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentNullException)
        {
            problem = exception.Message;
            return new LocalLeaderboardStore();
        }
    }

    /// <summary>Keeps <paramref name="score"/> when it beats the player's best; true when it did (or was the first).</summary>
    public bool Report(string leaderboardId, string playerId, string playerName, long score, DateTime timeUtc)
    {
        var board = Board(leaderboardId);
        if (board.TryGetValue(playerId, out var best) && best.Score >= score)
        {
            return false;
        }

        board[playerId] = new LeaderboardEntry(0, playerId, playerName, score, timeUtc);
        return true;
    }

    /// <summary>Restores a player's entry as it was before a <see cref="Report"/> (null: none).</summary>
    public void Restore(string leaderboardId, string playerId, LeaderboardEntry? previous)
    {
        var board = Board(leaderboardId);
        if (previous is null)
        {
            board.Remove(playerId);
        }
        else
        {
            board[playerId] = previous;
        }
    }

    public LeaderboardEntry? Find(string leaderboardId, string playerId) =>
        boards.TryGetValue(leaderboardId, out var board) && board.TryGetValue(playerId, out var entry) ? entry : null;

    /// <summary>The entries of a leaderboard, best first (ties: earlier first, then by id), ranked from 1.</summary>
    public IReadOnlyList<LeaderboardEntry> Entries(string leaderboardId)
    {
        if (!boards.TryGetValue(leaderboardId, out var board))
        {
            return [];
        }

        return board.Values
            .OrderByDescending(e => e.Score).ThenBy(e => e.TimeUtc).ThenBy(e => e.PlayerId, StringComparer.Ordinal)
            .Select((e, i) => e with { Rank = i + 1 })
            .ToList();
    }

    public IReadOnlyList<string> LeaderboardIds => boards.Keys.Order(StringComparer.Ordinal).ToList();

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("leaderboards");
            foreach (var id in LeaderboardIds)
            {
                writer.WriteStartObject(id);
                writer.WriteStartArray("entries");
                foreach (var entry in Entries(id))
                {
                    writer.WriteStartObject();
                    writer.WriteString("playerId", entry.PlayerId);
                    writer.WriteString("playerName", entry.PlayerName);
                    writer.WriteNumber("score", entry.Score);
                    writer.WriteString("time", entry.TimeUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private Dictionary<string, LeaderboardEntry> Board(string leaderboardId)
    {
        if (!boards.TryGetValue(leaderboardId, out var board))
        {
            board = new Dictionary<string, LeaderboardEntry>(StringComparer.Ordinal);
            boards.Add(leaderboardId, board);
        }

        return board;
    }
}
