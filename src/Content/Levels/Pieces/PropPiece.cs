namespace LastWaypoint.Content;

/// <summary>A kind of prop a level file places by name: its parameters and how it is built into the place.</summary>
public sealed record PropPiece(string Name, PieceParam[] Params, Action<LevelBuilder, PieceArgs> Build)
{
    public int IndexOf(string param)
    {
        for (int i = 0; i < Params.Length; i++)
            if (Params[i].Name == param) return i;
        return -1;
    }
}
