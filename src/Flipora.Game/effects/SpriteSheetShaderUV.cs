using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Effects;

/// <summary>
/// Plays a sprite sheet (a grid of frames, rows counted from the top) by moving the texture window of the renderer's material,
/// written only when the frame changes.
/// </summary>
public sealed class SpriteSheetShaderUV : UpdateInEditor
{
    public const string MAIN_TEX_ST = "_MainTex_ST";

    public int colCount = 4;
    public int rowCount = 4;
    public int colNumber;
    public int rowNumber;
    public int totalCells = 16;
    public float fps = 30f;
    public AtlasPosition[]? lookUpTable;
    public int m_lastIndex = -1;

    private SpriteRenderer? _renderer;

    /// <summary>How many times the window was written, for the tests of "only on a frame change".</summary>
    internal int WindowWrites { get; private set; }

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        lookUpTable = new AtlasPosition[Math.Max(totalCells, 0)];
        for (var i = 0; i < lookUpTable.Length; i++)
        {
            lookUpTable[i] = WindowOf(i);
        }
    }

    /// <summary>The window of frame i of the loop.</summary>
    public AtlasPosition WindowOf(int i) => new()
    {
        _Size = new Vector2(1f / colCount, 1f / rowCount),
        _Offset = new Vector2((colNumber + i % colCount) / (float)colCount, 1f - (rowNumber + i / colCount + 1) / (float)rowCount),
    };

    protected override void Update2()
    {
        if (lookUpTable is null || lookUpTable.Length == 0 || _renderer?.Material is not { } material)
        {
            return;
        }
        var i = (int)MathF.Floor(GetTime() * fps) % totalCells;
        if (i == m_lastIndex)
        {
            return;
        }
        m_lastIndex = i;
        var w = lookUpTable[i];
        // Scale in xy, offset in zw, as a texture's tiling and offset are packed.
        material.SetVector(MAIN_TEX_ST, new Vector4(w._Size.X, w._Size.Y, w._Offset.X, w._Offset.Y));
        WindowWrites++;
    }
}
