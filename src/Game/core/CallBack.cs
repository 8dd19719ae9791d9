// Listener kinds of the event hub. Two listeners are equal when they name the same receiver and
// the same method, so a component removes a listener by building it again from itself.

/// <summary>Listener taking no values.</summary>
public delegate void CallBack();

/// <summary>Listener taking one value.</summary>
public delegate void CallBack<T>(T arg);

/// <summary>Listener taking two values, in broadcast order.</summary>
public delegate void CallBack<T, X>(T arg1, X arg2);

/// <summary>Listener taking three values, in broadcast order.</summary>
public delegate void CallBack<T, X, Y>(T arg1, X arg2, Y arg3);

/// <summary>Listener taking four values, in broadcast order.</summary>
public delegate void CallBack<T, X, Y, Z>(T arg1, X arg2, Y arg3, Z arg4);

/// <summary>Listener taking five values, in broadcast order.</summary>
public delegate void CallBack<T, X, Y, Z, W>(T arg1, X arg2, Y arg3, Z arg4, W arg5);
