/*
 * Builds the vertex grid and triangle list in one pass each, with vertices stored row by row so
 * that the index loop can find a neighbour by adding 1 or the column count.
 */
using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>The flat grid a <see cref="RubCard"/> draws: 10 units along x, 10·rows/columns along z, texture
/// coordinates following x and z from 0 to 1.</summary>
public static class RubCardMesh
{
    public const float Width = 10;

    public static Mesh Build(int columns, int rows)
    {
        // Two vertices per side are the least that work, because the steps below divide by columns
        // - 1 and rows - 1.
        if (columns < 2 || rows < 2) throw new ArgumentOutOfRangeException(nameof(columns), $"a card grid needs at least 2 x 2 vertices, not {columns} x {rows}");
        var vertices = new Vector3[columns * rows];
        var uvs = new Vector2[columns * rows];
        var normals = new Vector3[columns * rows];
        float depth = (float)rows / columns;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
            {
                int v = j + i * columns;
                vertices[v] = new Vector3(j * Width / (columns - 1), 0, depth * i * Width / (rows - 1));
                uvs[v] = new Vector2(j / (float)(columns - 1), i / (float)(rows - 1));
                normals[v] = Vector3.UnitY;
            }
        // Each cell takes two triangles, six indices: a 3 x 2 grid has 2 cells, so (18 - 6) * 1 =
        // 12.
        var indices = new int[(6 * columns - 6) * (rows - 1)];
        int n = 0;
        for (int r = 1; r < rows; r++)
            for (int k = 0; k < columns - 1; k++)
            {
                int v = k + columns * (r - 1);
                // The corner order makes both triangles face +Y, matching the normals; swapping
                // two indices would turn a triangle over.
                indices[n++] = v;
                indices[n++] = v + columns;
                indices[n++] = v + 1;
                indices[n++] = v + columns;
                indices[n++] = v + columns + 1;
                indices[n++] = v + 1;
            }
        return new Mesh { Vertices = vertices, Normals = normals, Uvs = uvs, Indices = indices };
    }
}
