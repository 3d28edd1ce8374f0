-- The input box of the loading manager: confirming hands the entered text to onConfirm.
SystemBoxUIInput = {}

function SystemBoxUIInput.Show(text, onConfirm, onClose)
    LoadingManager.Instance:ShowSystemBoxInPut(text, onConfirm, onClose)
end
