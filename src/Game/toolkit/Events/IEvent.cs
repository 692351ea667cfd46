/// <summary>Marker of every object published on the <see cref="EventsBus"/>.</summary>
public interface IEvent
{
}
