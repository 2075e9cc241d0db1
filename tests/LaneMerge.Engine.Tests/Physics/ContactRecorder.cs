namespace LaneMerge.Engine.Tests.Physics;

/// <summary>Remembers every trigger contact its object was told about.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public List<Part> Contacts { get; } = new();

    public Action<Part>? OnContact { get; set; }

    protected internal override void OnTriggerEnter(Part otherCollider)
    {
        Contacts.Add(otherCollider);
        OnContact?.Invoke(otherCollider);
    }
}
