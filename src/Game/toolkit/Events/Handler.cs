/// <summary>A listener of the <see cref="EventsBus"/>; two are equal when they call the same method on the same object.</summary>
public delegate void Handler(IEvent e);
