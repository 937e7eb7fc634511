using Raylib_cs;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// The GPU side of a <see cref="MergeBuffer"/>: one vertex array with a dynamic vertex and index
/// buffer, kept across frames and refilled in place each frame. The buffers grow by doubling when a
/// buffer outgrows them, so a steady frame only updates their contents.
/// </summary>
internal sealed unsafe class MergedMesh : IDisposable
{
    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;

    uint _vao, _vertexBuffer, _indexBuffer;
    int _vertexCapacity, _indexCapacity; // in vertices and indices

    /// <summary>Sends the buffer's vertices and indices (nothing when it is empty).</summary>
    public void Upload(MergeBuffer buffer)
    {
        if (buffer.VertexCount == 0) return;
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        if (buffer.VertexCount > _vertexCapacity)
        {
            if (_vertexBuffer != 0) Rlgl.UnloadVertexBuffer(_vertexBuffer);
            _vertexCapacity = buffer.VertexCapacity;
            _vertexBuffer = Rlgl.LoadVertexBuffer(null, _vertexCapacity * MergedVertex.Size, true);
        }
        if (buffer.IndexCount > _indexCapacity)
        {
            if (_indexBuffer != 0) Rlgl.UnloadVertexBuffer(_indexBuffer);
            _indexCapacity = buffer.IndexCapacity;
            _indexBuffer = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
        }
        fixed (MergedVertex* v = buffer.Vertices)
            Rlgl.UpdateVertexBuffer(_vertexBuffer, v, buffer.VertexCount * MergedVertex.Size, 0);
        // The index buffer binding belongs to the vertex array bound above.
        fixed (ushort* i = buffer.Indices)
            Rlgl.UpdateVertexBufferElements(_indexBuffer, i, buffer.IndexCount * sizeof(ushort), 0);
    }

    /// <summary>Draws one chunk of the buffer last uploaded, with the merged surface program bound.</summary>
    public void DrawChunk(in MergeBuffer.Chunk chunk)
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vertexBuffer);
        Rlgl.EnableVertexBufferElement(_indexBuffer);
        int start = chunk.FirstVertex * MergedVertex.Size;
        Attribute(Shaders.MergedLocation.Position, 3, GlFloat, false, start);
        Attribute(Shaders.MergedLocation.Normal, 3, GlFloat, false, start + 12);
        Attribute(Shaders.MergedLocation.Color, 4, GlUnsignedByte, true, start + 24);
        Attribute(Shaders.MergedLocation.Diffuse, 4, GlUnsignedByte, true, start + 28);
        Attribute(Shaders.MergedLocation.Emission, 3, GlFloat, false, start + 32);
        Attribute(Shaders.MergedLocation.Metallic, 1, GlFloat, false, start + 44);
        Attribute(Shaders.MergedLocation.Lit, 1, GlFloat, false, start + 48);
        Rlgl.DrawVertexArrayElements(chunk.FirstIndex, chunk.IndexCount, null);
    }

    static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, MergedVertex.Size, offset);
    }

    public void Dispose()
    {
        if (_vertexBuffer != 0) Rlgl.UnloadVertexBuffer(_vertexBuffer);
        if (_indexBuffer != 0) Rlgl.UnloadVertexBuffer(_indexBuffer);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vao = _vertexBuffer = _indexBuffer = 0;
        _vertexCapacity = _indexCapacity = 0;
    }
}
