namespace Grinder.Desktop.Rendering;

/// <summary>The kept objects one batch key draws (or all transparent ones), in the order they were last drawn; indices into the draw list's objects.</summary>
internal sealed class BatchMembers
{
    public int[] Items = new int[16];
    public float[] Keys = new float[16];

    public int Count;

    public void Add(int item)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Count * 2);
            Array.Resize(ref Keys, Count * 2);
        }
        Items[Count++] = item;
    }
}
