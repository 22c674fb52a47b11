namespace Zanthope.Common.Modules.InAppPurchases;

/// <summary>What a store reports of a completed purchase.</summary>
public sealed record IAPPurchaseResult(string ProductId, string TransactionId, decimal LocalizedPrice, string LocalizedPriceString, string IsoCurrencyCode);
