namespace Silhouette.App;

/// <summary>
/// What a bot has learnt on the level in play: the place each placed piece took, and the places that
/// refused a piece. Both bots, pointer and keyboard, choose their next piece from it.
/// </summary>
internal sealed class PlaceBook
{
    // Roomy from the start, and emptied rather than remade: the bot plays in the frames it measures,
    // and learning something must not allocate there.
    private readonly Dictionary<int, int> assigned = new(Room);
    /// <summary>The refused tries, each a piece and a place (<see cref="Try"/>).</summary>
    private readonly HashSet<long> tried = new(Room * 4);
    private const int Room = 64;

    private static long Try(int tile, int place) => (long)tile << 32 | (uint)place;

    /// <summary>A new level: nothing known.</summary>
    public void Clear()
    {
        assigned.Clear();
        tried.Clear();
    }

    /// <summary>
    /// The first piece in the tray that has a free place left to try, with that place's index; when
    /// every place of every piece has been tried, the tries are forgotten and it goes round again (the
    /// level's timeout ends a hopeless level). Pieces back in the tray give up their places first.
    /// </summary>
    public (AutoplayPiece Piece, int Place)? Next(List<AutoplayPiece> pieces, List<AutoplayTarget> places)
    {
        foreach (var p in pieces)
            if (!p.Placed) assigned.Remove(p.TileId);
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var p in pieces)
            {
                if (p.Placed) continue;
                int place = FreePlace(places, p);
                if (place >= 0) return (p, place);
            }
            tried.Clear();
        }
        return null;
    }

    /// <summary>A place of the piece's sprite that no placed piece holds and this piece has not been refused at.</summary>
    private int FreePlace(List<AutoplayTarget> places, AutoplayPiece piece)
    {
        for (int i = 0; i < places.Count; i++)
        {
            if (places[i].SpriteId != piece.SpriteId) continue;
            if (tried.Contains(Try(piece.TileId, i))) continue;
            if (assigned.ContainsValue(i)) continue;
            return i;
        }
        return -1;
    }

    /// <summary>After a drop: the place is the piece's when it stayed, else a refused try.</summary>
    public void Dropped(List<AutoplayPiece> pieces, int tile, int place)
    {
        if (Find(pieces, tile) is { Placed: true }) assigned[tile] = place;
        else Refuse(tile, place);
    }

    public void Refuse(int tile, int place)
    {
        if (tile < 0) return;
        tried.Add(Try(tile, place));
    }

    public static AutoplayPiece? Find(List<AutoplayPiece> pieces, int tile)
    {
        foreach (var p in pieces)
            if (p.TileId == tile) return p;
        return null;
    }
}
